/*
 * Exercises UIBase on panels opened by a real manager and hit by simulated pointer input. Most
 * tests go through Open, which writes a template and creates the panel from it, then inspect the
 * panel's children, the draw list or the raycast result. The window has the canvas reference size
 * of 1080×1920, so screen pixels and canvas units agree and the template's 400×300 box lies under
 * Centre. Input takes effect when the host steps a frame, which Tap does itself.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using OxBasic.UI;

namespace Framework.Tests.UI;

/// <summary>The panel base: its defaults, the screen mask, its own depth, and pointer input through a real panel.</summary>
public sealed class UIBaseTests : IDisposable
{
    private const string Path = "Resources/UI/TestPanel.prefab";
    private static readonly Vector2 Centre = new(540f, 960f);
    private readonly UIHost _ui = new();
    private readonly UIMgr _mgr;

    public UIBaseTests() => _mgr = _ui.NewManager();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The type argument and panelType must name the same class: a mismatch makes CreateUIByPath
    /// return null, which the null-forgiving operator would pass on to the test.
    /// </summary>
    private T Open<T>(string panelType, string boxComponents = "") where T : UIBase
    {
        _ui.WritePanel(Path, PanelJson.Panel(panelType, boxComponents));
        return _mgr.CreateUIByPath<T>(Path, false)!;
    }

    /// <summary>
    /// Looks at direct children by name and does not filter on the active state, so a mask that was
    /// switched off is still counted.
    /// </summary>
    private static List<Transform> Masks(UIBase panel) =>
        Enumerable.Range(0, panel.Transform.ChildCount).Select(panel.Transform.GetChild).Where(t => t.Owner.Name == "__screenmask").ToList();

    /// <summary>
    /// The first two rows take their depth from the layer, 100 for WindowUI and 2 for SceneUI.
    /// DeepPanel reports 700 while staying on WindowUI, so depth and layer can differ.
    /// </summary>
    [Theory]
    [InlineData(typeof(UIBase), UIType.WindowUI, 100)]
    [InlineData(typeof(SceneLayerPanel), UIType.SceneUI, 2)]
    [InlineData(typeof(DeepPanel), UIType.WindowUI, 700)]
    public void The_depth_follows_the_layer_unless_overridden(Type type, UIType layer, int depth)
    {
        var panel = (UIBase)new SceneObject("P").AddComponent(type);

        Assert.Equal((layer, depth, 0), (panel.UIType, panel.UIDepth, panel.CloseType));
    }

    [Fact]
    public void The_screen_mask_is_made_once_over_everything_and_turning_it_off_keeps_it_inactive()
    {
        var panel = Open<ProbePanel>("Framework.Tests.UI.ProbePanel");
        Assert.False(panel.ScreenMask);

        panel.ScreenMask = true;
        // The repeated assignment is deliberate: it must find the existing mask instead of adding
        // a second one.
        panel.ScreenMask = true;

        var mask = Assert.Single(Masks(panel));
        Assert.True(panel.ScreenMask);
        // Later siblings are drawn and hit on top, so the mask has to be the last child to cover
        // the panel's content.
        Assert.Same(mask, panel.Transform.GetChild(panel.Transform.ChildCount - 1));
        var graphic = mask.Owner.GetComponent<Empty4Raycast>()!;
        Assert.True(graphic.RaycastTarget);
        var rect = mask.Owner.GetComponent<UIRect>()!;
        Assert.Equal((Vector2.Zero, Vector2.One), (rect.AnchorMin, rect.AnchorMax));
        Assert.Equal((Vector2.Zero, Vector2.Zero), (rect.OffsetMin, rect.OffsetMax));
        Assert.Equal(new Vector2(1080f, 1920f), rect.Size);

        panel.ScreenMask = false;

        // The object is deactivated and kept, so the getter has to report the mask's active state
        // and not merely that it exists.
        Assert.Same(mask, Assert.Single(Masks(panel)));
        Assert.False(mask.Owner.ActiveSelf);
        Assert.False(panel.ScreenMask);
    }

    [Fact]
    public void Setting_the_mask_again_moves_it_above_content_added_later()
    {
        var panel = Open<ProbePanel>("Framework.Tests.UI.ProbePanel");
        panel.ScreenMask = true;
        // The new child is appended after the mask and so lies above it. Assigning true again has
        // to move the mask last, which means the setter cannot return early when the value is
        // unchanged.
        new SceneObject("Later").Transform.SetParent(panel.Transform, false);

        panel.ScreenMask = true;

        Assert.Equal("__screenmask", panel.Transform.GetChild(panel.Transform.ChildCount - 1).Owner.Name);
    }

    [Fact]
    public void Turning_off_a_mask_that_was_never_made_makes_nothing()
    {
        var panel = Open<ProbePanel>("Framework.Tests.UI.ProbePanel");

        panel.ScreenMask = false;

        Assert.Empty(Masks(panel));
        Assert.False(panel.ScreenMask);
    }

    [Fact]
    public void The_mask_draws_nothing_but_is_the_topmost_hit()
    {
        var panel = Open<ProbePanel>("Framework.Tests.UI.ProbePanel");
        // Taken before the mask exists, so that equal counts afterwards show the mask adds no draw
        // item.
        var before = UISystem.Current.BuildDrawList().Count;

        panel.ScreenMask = true;

        Assert.Equal(before, UISystem.Current.BuildDrawList().Count);
        Assert.IsType<Empty4Raycast>(UISystem.Current.RaycastFirst(Centre).Graphic);
    }

    [Fact]
    public void The_screen_mask_stops_taps_on_a_button_under_it()
    {
        var panel = Open<ProbePanel>("Framework.Tests.UI.ProbePanel", "{ \"type\": \"UIButton\" }");
        var button = panel.Transform.Find("Box")!.Owner.GetComponent<UIButton>()!;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // This tap proves the button is reachable at Centre; without it, the unchanged count under
        // the mask could pass for the wrong reason.
        _ui.Tap(Centre);
        Assert.Equal(1, clicks);

        panel.ScreenMask = true;
        _ui.Tap(Centre);
        Assert.Equal(1, clicks);

        panel.ScreenMask = false;
        _ui.Tap(Centre);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_press_on_a_panel_is_released_to_the_same_object_when_the_pointer_lifts_elsewhere()
    {
        var panel = Open<ProbePanel>("Framework.Tests.UI.ProbePanel", "{ \"type\": \"UIPointerEvents\" }");
        var events = panel.Transform.Find("Box")!.Owner.GetComponent<UIPointerEvents>()!;
        var journal = new List<string>();
        events.Enter.AddListener(_ => journal.Add("enter"));
        events.Exit.AddListener(_ => journal.Add("exit"));
        events.Press.AddListener(_ => journal.Add("press"));
        events.Release.AddListener(_ => journal.Add("release"));
        events.Click.AddListener(_ => journal.Add("click"));

        _ui.Host.Pointer(Centre, true);
        _ui.Host.Step();
        // The pointer moves to (100, 100), outside the box's 340 to 740 by 810 to 1110, while
        // still held down, which gives the exit before the release.
        _ui.Host.Pointer(new Vector2(100f, 100f), true);
        _ui.Host.Step();
        _ui.Host.Pointer(new Vector2(100f, 100f), false);
        _ui.Host.Step();

        // The release still goes to the box because that is where the press began, but no click
        // follows, since the pointer was lifted somewhere else.
        Assert.Equal(new[] { "enter", "press", "exit", "release" }, journal);
    }

    [Fact]
    public void SetChangeDepth_does_nothing_when_the_depth_is_the_layers()
    {
        var panel = Open<ProbePanel>("Framework.Tests.UI.ProbePanel");

        panel.SetChangeDepth();

        // A ProbePanel's depth equals its layer's 100, so there is nothing to override and no
        // canvas or raycaster is added.
        Assert.Null(panel.Owner.GetComponent<Canvas>());
        Assert.Null(panel.Owner.GetComponent<UIRaycaster>());
    }

    [Fact]
    public void SetChangeDepth_lifts_a_panel_above_higher_layers()
    {
        _ui.WritePanel("Resources/UI/Top.prefab", PanelJson.Panel(null));
        var top = _mgr.CreateUIByPath("Resources/UI/Top.prefab", false)!;
        // A template without a panel component opens on WindowUI, so it is moved to TopUI by hand
        // to serve as the higher rival.
        _mgr.SetUIParent(top.GetComponent<UIRect>()!, _mgr.GetUIParent(UIType.TopUI)!, true);
        var deep = Open<DeepPanel>("Framework.Tests.UI.DeepPanel");
        // The ray hits the "Box" image, whose parent is the panel root, hence the step up to the
        // parent. This records that TopUI wins before the depth changes.
        Assert.Same(top, UISystem.Current.RaycastFirst(Centre).Object!.Transform.Parent!.Owner);

        deep.SetChangeDepth();
        // Calling twice checks that the canvas and raycaster are reused; the single raycaster
        // below depends on it.
        deep.SetChangeDepth();

        var canvas = deep.Owner.GetComponent<Canvas>()!;
        Assert.True(canvas.OverrideSorting);
        Assert.Equal(700, canvas.SortingOrder);
        var raycasters = new List<UIRaycaster>();
        deep.Owner.GetComponents(raycasters);
        Assert.Single(raycasters);
        Assert.Same(deep.Owner, UISystem.Current.RaycastFirst(Centre).Object!.Transform.Parent!.Owner);
    }
}
