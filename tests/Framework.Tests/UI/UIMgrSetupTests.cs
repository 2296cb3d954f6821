/*
 * Checks what constructing a UIMgr does to the scene and what it answers afterwards. A UIHost
 * supplies the engine, the screen size and the log, and its BuildRoot makes a canvas root, whole
 * or with a chosen defect. The tests then construct the manager, through NewManager or directly,
 * and read the result back from the scene tree. The root must exist before the manager is
 * constructed, because layers, scaler and errors are all checked without a further setup call.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using OxBasic.UI;

namespace Framework.Tests.UI;

/// <summary>Construction: the layers under "Main", the 16:9 scaler rule, the GUID sequence and a scene without a usable root.</summary>
public sealed class UIMgrSetupTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the scaler theory swaps in a host with another screen size.
    /// </summary>
    private UIHost _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void The_layers_are_made_under_Main_in_value_order_stretched_on_the_UI_layer()
    {
        // The name comparison is order-sensitive, so it pins the sibling order under Main as well
        // as the set of layers.
        var mgr = _ui.NewManager();

        var main = mgr.CanvasTrans!.Transform.Find("Main")!;
        var names = Enumerable.Range(0, main.ChildCount).Select(i => main.GetChild(i).Owner.Name);
        Assert.Equal(new[] { "HUDUI", "SceneBack", "SceneUI", "WindowUI", "WarningUI", "BannerUI", "LoadingUI", "DisplayUI", "TopUI" }, names);
        for (var i = 0; i < main.ChildCount; i++)
        {
            var layer = main.GetChild(i);
            var rect = layer.Owner.GetComponent<UIRect>()!;
            Assert.Equal(Layers.UI, layer.Owner.Layer);
            Assert.Equal(Vector2.Zero, rect.AnchorMin);
            Assert.Equal(Vector2.One, rect.AnchorMax);
            Assert.Equal(new Vector2(0.5f), rect.Pivot);
            Assert.Equal(Vector2.Zero, rect.SizeDelta);
            Assert.Equal(Vector3.One, layer.LocalScale);
            // Follows from the values above: anchors from 0 to 1 with no SizeDelta give a layer
            // its parent's full size.
            Assert.Equal(new Vector2(1080f, 1920f), rect.Size);
        }
    }

    /// <summary>
    /// Depth falls by 100 from one layer to the next, from 200 down to -600. From SceneUI on, the
    /// sorting order is the depth negated, so WindowUI at -100 sorts at 100. A null order marks the
    /// two layers that get neither a Canvas nor a UIRaycaster of their own.
    /// </summary>
    [Theory]
    [InlineData(UIType.HUDUI, 200f, null)]
    [InlineData(UIType.SceneBack, 100f, null)]
    [InlineData(UIType.SceneUI, 0f, 0)]
    [InlineData(UIType.WindowUI, -100f, 100)]
    [InlineData(UIType.WarningUI, -200f, 200)]
    [InlineData(UIType.BannerUI, -300f, 300)]
    [InlineData(UIType.LoadingUI, -400f, 400)]
    [InlineData(UIType.DisplayUI, -500f, 500)]
    [InlineData(UIType.TopUI, -600f, 600)]
    public void Each_layer_has_its_depth_offset_and_sorting(UIType type, float depth, int? sortingOrder)
    {
        var mgr = _ui.NewManager();

        var layer = mgr.GetUIParent(type)!;
        Assert.Equal(type.ToString(), layer.Owner.Name);
        Assert.Equal(new Vector3(0f, 0f, depth), layer.Owner.GetComponent<UIRect>()!.AnchoredPosition3D);
        var canvas = layer.Owner.GetComponent<Canvas>();
        if (sortingOrder is null)
        {
            Assert.Null(canvas);
            Assert.Null(layer.Owner.GetComponent<UIRaycaster>());
            return;
        }
        Assert.NotNull(canvas);
        Assert.True(canvas.OverrideSorting);
        Assert.Equal(sortingOrder, canvas.SortingOrder);
        Assert.NotNull(layer.Owner.GetComponent<UIRaycaster>());
    }

    [Fact]
    public void The_manager_keeps_the_root_canvas_and_a_type_without_a_layer_has_no_parent()
    {
        var root = _ui.BuildRoot();
        var mgr = new UIMgr(UIHost.Loader);

        Assert.Same(root.GetComponent<UIRect>(), mgr.CanvasTrans);
        Assert.Same(root.GetComponent<Canvas>(), mgr.Canvas);
        // The cast gives a value that has no layer; the lookup must answer null instead of
        // throwing.
        Assert.Null(mgr.GetUIParent((UIType)7));
    }

    /// <summary>
    /// The limit is strict: 1920 by 1080 is exactly 16:9 and keeps the authored match, while one
    /// more pixel of width sets it to 1.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.25f)]
    [InlineData(1280, 720, 0.25f)]
    [InlineData(1080, 1920, 0.25f)]
    [InlineData(2340, 1080, 1f)]
    [InlineData(1921, 1080, 1f)]
    public void The_scaler_matches_height_only_when_the_screen_is_wider_than_16_to_9(int width, int height, float expected)
    {
        // The field initializer has already made a host, so it is disposed before its replacement
        // is created; Dispose later releases the new one.
        _ui.Dispose();
        _ui = new UIHost(width, height);
        // A starting match of 0.25 tells a value left alone apart from one set to 0 or 1.
        var root = _ui.BuildRoot(match: 0.25f);

        _ = new UIMgr(UIHost.Loader);

        Assert.Equal(expected, root.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
    }

    [Fact]
    public void GUIDs_count_from_1_and_wrap_to_0_before_the_largest_value()
    {
        var mgr = _ui.NewManager();
        Assert.Equal(1, mgr.GetNextGUID());
        Assert.Equal(2, mgr.GetNextGUID());

        // Moves the counter close to its end: the next call returns long.MaxValue - 1, and the one
        // after returns 0, so long.MaxValue itself is not handed out.
        mgr.m_nextGUID = long.MaxValue - 2;
        Assert.Equal(long.MaxValue - 1, mgr.GetNextGUID());
        Assert.Equal(0, mgr.GetNextGUID());
        Assert.Equal(1, mgr.GetNextGUID());
    }

    [Theory]
    [InlineData("no root", "[ara]UIRoot not found")]
    [InlineData("inactive root", "[ara]UIRoot not found")]
    [InlineData("no scaler", "[ara]UIRoot not usable: \"Canvas\" needs a UIRect, a Canvas and a CanvasScaler")]
    [InlineData("no Main", "[ara]UIRoot not usable: \"Canvas\" has no child \"Main\"")]
    public void Without_a_usable_root_the_error_is_logged_and_every_call_answers_none(string broken, string error)
    {
        switch (broken)
        {
            case "no root":
                _ui.BuildRoot(name: "Other");
                break;
            case "inactive root":
                _ui.BuildRoot().SetActive(false);
                break;
            case "no scaler":
                _ui.BuildRoot(scaler: false);
                break;
            case "no Main":
                _ui.BuildRoot(main: false);
                break;
        }
        // The panel file is written so that the null answers below come from the unusable root and
        // not from a missing file.
        var path = _ui.WritePanel("Resources/UI/TestPanel.prefab", PanelJson.Panel(null));

        var mgr = new UIMgr(UIHost.Loader);

        // Checked before the other calls, so the single error belongs to construction.
        Assert.Equal(error, Assert.Single(_ui.Log.Errors));
        Assert.Null(mgr.GetUIParent(UIType.WindowUI));
        Assert.Null(mgr.CreateUIByPath(path, true));
        Assert.Null(mgr.CreateUIByPath<UIBase>(path, false));
        var answers = new List<SceneObject?>();
        mgr.CreateUIByPathAsync(path, answers.Add, false);
        // No frame has been stepped yet, so the callback must have run inside the call, exactly
        // once and with null.
        Assert.Equal(new SceneObject?[] { null }, answers);
        Assert.Null(mgr.GetUIByPath(path));
        mgr.Close(1, false);
        mgr.CloseAll(true);
        // Gives work put off to a later frame time to show itself before checking that no panel
        // appeared and no asset handle is held.
        _ui.Host.Step(3);
        Assert.Empty(Framework.Tests.Common.SceneQuery.Roots("TestPanel"));
        Assert.Equal(0, UIHost.Loader.HandleCount(path));
        Assert.Empty(_ui.Log.Exceptions);
    }
}
