/*
 * Covers synchronous creation from template to placed and registered panel. CreateUIByPath loads
 * the template, makes sure the object has a UIBase, puts it on the layer its UIType names and
 * registers it in m_UIOpening under the next GUID; with onlyOne it returns an open panel of that
 * path instead. The tests look at the result from several sides: the registry, the layer's
 * children, the rectangle and the loader's handle count. A template has to be written before the
 * request, except where its absence is the case under test.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using OxBasic.UI;

namespace Framework.Tests.UI;

/// <summary>Synchronous creation: sharing with onlyOne, fresh GUIDs, placement on the layer, templates without a panel, missing templates.</summary>
public sealed class UIMgrCreateTests : IDisposable
{
    private const string Path = "Resources/UI/TestPanel.prefab";
    private readonly UIHost _ui = new();
    private readonly UIMgr _mgr;

    public UIMgrCreateTests() => _mgr = _ui.NewManager();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Passing null writes a template with no panel component, for which the manager supplies a
    /// plain UIBase.
    /// </summary>
    private void Write(string? panelType) => _ui.WritePanel(Path, PanelJson.Panel(panelType));

    [Fact]
    public void With_onlyOne_a_second_request_gets_the_open_panel_with_its_GUID()
    {
        Write("Framework.Tests.UI.ProbePanel");

        var first = _mgr.CreateUIByPath(Path, true)!;
        var second = _mgr.CreateUIByPath(Path, true);

        Assert.Same(first, second);
        var panel = first.GetComponent<ProbePanel>()!;
        Assert.Equal(1, panel.GUID);
        Assert.Same(panel, Assert.Single(_mgr.m_UIOpening).Value);
        // Counts objects on the layers as well as registry entries, so a second copy that was made
        // but not registered would be noticed.
        Assert.Single(AllPanels());
    }

    [Fact]
    public void With_onlyOne_a_deactivated_open_panel_is_shown_again()
    {
        Write(null);
        var first = _mgr.CreateUIByPath(Path, true)!;
        // Deactivated directly and not closed, so the panel is still registered as open; the next
        // onlyOne request has to find it and switch it back on.
        first.SetActive(false);

        Assert.Same(first, _mgr.CreateUIByPath(Path, true));
        Assert.True(first.ActiveSelf);
    }

    [Fact]
    public void Without_onlyOne_each_request_makes_a_new_panel_with_the_next_GUID()
    {
        Write("Framework.Tests.UI.ProbePanel");

        var a = _mgr.CreateUIByPath<ProbePanel>(Path, false)!;
        var b = _mgr.CreateUIByPath<ProbePanel>(Path, false)!;

        Assert.NotSame(a, b);
        Assert.Equal((1L, 2L), (a.GUID, b.GUID));
        Assert.Equal(new long[] { 1, 2 }, _mgr.m_UIOpening.Keys);
        // With two panels open for one path, the lookup answers with the one opened first.
        Assert.Same(a, _mgr.GetUIByPath(Path));
        // Each of the two panels holds its own handle on the template, which is how the template
        // can outlive the first of them to close.
        Assert.Equal(2, UIHost.Loader.HandleCount(Path));
    }

    /// <summary>
    /// The null row expects WindowUI, the layer of a plain UIBase.
    /// </summary>
    [Theory]
    [InlineData("Framework.Tests.UI.ProbePanel", UIType.WindowUI)]
    [InlineData("Framework.Tests.UI.SceneLayerPanel", UIType.SceneUI)]
    [InlineData(null, UIType.WindowUI)]
    public void A_panel_is_placed_on_its_layer_filling_it_and_registered(string? panelType, UIType layer)
    {
        Write(panelType);

        var obj = _mgr.CreateUIByPath(Path, false)!;

        var panel = obj.GetComponent<UIBase>()!;
        Assert.Equal(panelType ?? typeof(UIBase).FullName, panel.GetType().FullName);
        Assert.Same(_mgr.GetUIParent(layer), obj.Transform.Parent);
        Assert.Equal(Path, panel.UIPath);
        Assert.False(panel.IsClose);
        Assert.Equal(1, panel.GUID);
        var rect = obj.GetComponent<UIRect>()!;
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, rect.AnchoredPosition3D);
        Assert.Equal(Vector2.Zero, rect.OffsetMin);
        Assert.Equal(Vector2.Zero, rect.OffsetMax);
        Assert.Equal(new Vector2(1080f, 1920f), rect.Size);
        Span<Vector2> corners = stackalloc Vector2[4];
        Assert.True(obj.Transform.Find("Box")!.Owner.GetComponent<UIRect>()!.GetScreenCorners(corners));
        // The box is 400×300 around the centre (540, 960): 540 − 200 = 340 and 960 − 150 = 810
        // here, and 740 and 1110 at the opposite corner.
        Assert.Equal(new Vector2(340f, 810f), corners[0]);
        Assert.Equal(new Vector2(740f, 1110f), corners[2]);
    }

    [Fact]
    public void The_panel_keeps_its_own_close_flag_false_and_its_manager_until_closed()
    {
        Write("Framework.Tests.UI.ProbePanel");
        var panel = _mgr.CreateUIByPath<ProbePanel>(Path, false)!;

        // Closes through the panel itself; the empty registry below shows that the call reached
        // the manager that opened it.
        panel.Close();

        Assert.True(panel.IsClose);
        Assert.Equal(1, panel.Closes);
        Assert.Empty(_mgr.m_UIOpening);
    }

    [Fact]
    public void A_panel_naming_a_layer_that_does_not_exist_is_shown_on_WindowUI_with_an_error()
    {
        Write("Framework.Tests.UI.StrayPanel");

        var obj = _mgr.CreateUIByPath(Path, false)!;

        // An unusable layer value falls back to WindowUI, so the panel remains visible and the
        // mistake shows up as a logged error.
        Assert.Same(_mgr.GetUIParent(UIType.WindowUI), obj.Transform.Parent);
        Assert.Contains(_ui.Log.Errors, e => e.StartsWith("[ara]TestPanel: the panel's layer 7 does not exist"));
    }

    [Fact]
    public void A_missing_template_gives_none_and_registers_nothing()
    {
        Assert.Null(_mgr.CreateUIByPath("Resources/UI/Nothing.prefab", true));
        Assert.Null(_mgr.CreateUIByPath<UIBase>("Resources/UI/Nothing.prefab", false));

        Assert.Empty(_mgr.m_UIOpening);
        // A failed request must not use up a GUID, so the counter is still at its starting value
        // of 0.
        Assert.Equal(0, _mgr.m_nextGUID);
        Assert.Equal(0, UIHost.Loader.HandleCount("Resources/UI/Nothing.prefab"));
        Assert.Contains(_ui.Log.Errors, e => e.StartsWith("Resources/UI/Nothing.prefab:"));
    }

    [Fact]
    public void A_generic_request_for_another_panel_class_gives_none_but_the_panel_is_open()
    {
        Write("Framework.Tests.UI.ProbePanel");

        // The template is instantiated before its class is compared with the type argument, so
        // null here does not mean that nothing was opened. The caller can still reach the panel by
        // path.
        Assert.Null(_mgr.CreateUIByPath<HidingPanel>(Path, false));

        Assert.IsType<ProbePanel>(_mgr.GetUIByPath(Path));
    }

    [Fact]
    public void The_template_stays_loaded_while_a_panel_of_it_lives_and_is_freed_with_the_last()
    {
        Write(null);
        var a = _mgr.CreateUIByPath<UIBase>(Path, false)!;
        var b = _mgr.CreateUIByPath<UIBase>(Path, false)!;

        _mgr.Close(a.GUID, false);
        _ui.Host.Step();
        // Closing a gives back its handle while b keeps the other, so the count falls from 2 to 1
        // and reaches 0 when b is closed.
        Assert.Equal(1, UIHost.Loader.HandleCount(Path));

        _mgr.Close(b.GUID, false);
        _ui.Host.Step();
        Assert.Equal(0, UIHost.Loader.HandleCount(Path));
        Assert.Empty(AllPanels());
    }

    [Fact]
    public void GetUIByPath_compares_paths_exactly_and_skips_panels_destroyed_by_other_means()
    {
        Write(null);
        var a = _mgr.CreateUIByPath(Path, false)!;
        var b = _mgr.CreateUIByPath<UIBase>(Path, false)!;

        // The lowercased path finds nothing although both panels are open, so callers must use the
        // exact path they created with.
        Assert.Null(_mgr.GetUIByPath(Path.ToLowerInvariant()));
        // Panel a is the older and would be the answer, so getting b shows that a destroyed entry
        // is passed over and does not end the search.
        SceneObject.Destroy(a);
        _ui.Host.Step();

        Assert.Same(b, _mgr.GetUIByPath(Path));
    }

    [Fact]
    public void SetUIParent_without_matchParent_keeps_the_offsets()
    {
        var layer = _mgr.GetUIParent(UIType.TopUI)!;
        var obj = new SceneObject("Loose");
        var rect = obj.AddComponent<UIRect>();
        rect.SizeDelta = new Vector2(200f, 100f);
        // A scale other than one is set beforehand to show that attaching resets it, while the
        // size of 200×100 is kept because matchParent is false.
        obj.Transform.LocalScale = new Vector3(3f);

        _mgr.SetUIParent(rect, layer, false);

        Assert.Same(layer, obj.Transform.Parent);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, rect.AnchoredPosition3D);
        Assert.Equal(new Vector2(200f, 100f), rect.SizeDelta);
    }

    /// <summary>
    /// Walks the children of each defined layer, so a panel that ended up on the wrong layer is
    /// counted too. It is evaluated lazily and reads the scene at the moment the assertion
    /// enumerates it.
    /// </summary>
    private IEnumerable<SceneObject> AllPanels()
    {
        foreach (var type in Enum.GetValues<UIType>())
        {
            var layer = _mgr.GetUIParent(type)!;
            for (var i = 0; i < layer.ChildCount; i++)
                if (layer.GetChild(i).Owner != null)
                    yield return layer.GetChild(i).Owner;
        }
    }
}
