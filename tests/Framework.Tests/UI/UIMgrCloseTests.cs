/*
 * Covers what happens to a panel after a close, by close type: 0 destroys it, 1 hides it for reuse
 * and 2 leaves it active but unregistered. Open panels are held in m_UIOpening by GUID and hidden
 * ones in m_UIClose by path; closing takes a panel out of the first, and creation looks in the
 * second before making a new one. Destruction is checked after a host step. Later tests cover
 * reentrant and throwing close handlers, CloseAll, and panels with no manager.
 */
using Engine;
using OxBasic.UI;

namespace Framework.Tests.UI;

/// <summary>Closing by close type, forced closes, reuse of hidden panels, CloseAll and panels closed without a manager.</summary>
public sealed class UIMgrCloseTests : IDisposable
{
    private const string Path = "Resources/UI/TestPanel.prefab";
    private readonly UIHost _ui = new();
    private readonly UIMgr _mgr;

    public UIMgrCloseTests() => _mgr = _ui.NewManager();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The first panel for a path comes from here; tests needing more call CreateUIByPath directly,
    /// because the template is already written.
    /// </summary>
    private T Open<T>(string panelType) where T : UIBase
    {
        _ui.WritePanel(Path, PanelJson.Panel(panelType));
        return _mgr.CreateUIByPath<T>(Path, false)!;
    }

    [Fact]
    public void Close_type_0_calls_OnClose_and_destroys_the_panel()
    {
        var panel = Open<ProbePanel>("Framework.Tests.UI.ProbePanel");
        var calls = 0;
        panel.OnCloseCall = () => calls++;

        _mgr.Close(panel.GUID, false);
        _ui.Host.Step();

        Assert.Equal((1, 1), (panel.Closes, calls));
        Assert.True(panel.Owner.IsDestroyed);
        Assert.Null(_mgr.GetUIByPath(Path));
        // Closing through the manager with destruction leaves this flag false, unlike a call to
        // the panel's own Close, which ends with it true.
        Assert.False(panel.IsClose);
    }

    [Fact]
    public void Close_type_1_hides_the_panel_and_the_next_request_reuses_it_without_loading()
    {
        var panel = Open<HidingPanel>("Framework.Tests.UI.HidingPanel");
        panel.Close();

        Assert.True(panel.IsClose);
        Assert.False(panel.Owner.ActiveSelf);
        Assert.Same(panel, Assert.Single(_mgr.m_UIClose[Path]));
        Assert.Empty(_mgr.m_UIOpening);
        Assert.Null(_mgr.GetUIByPath(Path));
        _ui.Host.Step();
        // The hidden panel still holds its template, so the handle count stays at 1 and reopening
        // needs no new load.
        Assert.Equal(1, UIHost.Loader.HandleCount(Path));

        var again = _mgr.CreateUIByPath(Path, false);

        Assert.Same(panel.Owner, again);
        Assert.True(panel.Owner.ActiveInHierarchy);
        // Reuse counts as a new opening: the same object is registered under the next GUID, so the
        // old GUID 1 no longer refers to it.
        Assert.Equal(2, panel.GUID);
        Assert.False(panel.IsClose);
        Assert.Same(_mgr.GetUIParent(UIType.WindowUI), panel.Transform.Parent);
        // The path's list stays in the dictionary, empty, once its last panel is taken out.
        Assert.Empty(_mgr.m_UIClose[Path]);
        Assert.Equal(1, UIHost.Loader.HandleCount(Path));
    }

    [Fact]
    public void Hidden_panels_come_back_most_recently_hidden_first_whatever_onlyOne_says()
    {
        var a = Open<HidingPanel>("Framework.Tests.UI.HidingPanel");
        var b = _mgr.CreateUIByPath<HidingPanel>(Path, false)!;
        _mgr.Close(a.GUID, false);
        _mgr.Close(b.GUID, false);

        Assert.Same(b, _mgr.CreateUIByPath<HidingPanel>(Path, true));
        Assert.Same(a, _mgr.CreateUIByPath<HidingPanel>(Path, false));
        // Panel b was hidden last and returns first, so it takes GUID 3 and a takes 4, following
        // the two GUIDs used when they were opened.
        Assert.Equal((4L, 3L), (a.GUID, b.GUID));
    }

    [Fact]
    public void A_hidden_panel_destroyed_by_other_means_is_skipped_and_a_new_one_is_made()
    {
        var a = Open<HidingPanel>("Framework.Tests.UI.HidingPanel");
        _mgr.Close(a.GUID, false);
        // Destroying the object behind the manager's back leaves a dead entry among the hidden
        // panels, which the next request has to pass over.
        SceneObject.Destroy(a.Owner);
        _ui.Host.Step();

        var fresh = _mgr.CreateUIByPath<HidingPanel>(Path, false);

        Assert.NotNull(fresh);
        Assert.NotSame(a, fresh);
        Assert.True(fresh.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void A_forced_close_destroys_a_close_type_1_panel_and_lists_nothing()
    {
        var panel = Open<HidingPanel>("Framework.Tests.UI.HidingPanel");

        _mgr.Close(panel.GUID, true);
        _ui.Host.Step();

        Assert.True(panel.Owner.IsDestroyed);
        // Accepts either no entry for the path or an empty list, since both mean that nothing is
        // waiting for reuse.
        Assert.False(_mgr.m_UIClose.TryGetValue(Path, out var hidden) && hidden.Count > 0);
        Assert.Equal(0, UIHost.Loader.HandleCount(Path));
    }

    [Fact]
    public void Close_type_2_leaves_the_panel_active_but_the_manager_forgets_it()
    {
        var panel = Open<KeptPanel>("Framework.Tests.UI.KeptPanel");
        var calls = 0;
        panel.OnCloseCall = () => calls++;

        _mgr.Close(panel.GUID, false);
        _ui.Host.Step();

        Assert.Equal(1, calls);
        Assert.True(panel.Owner.ActiveInHierarchy);
        Assert.Null(_mgr.GetUIByPath(Path));
        Assert.Empty(_mgr.m_UIOpening);
        // Although the old panel is still on screen, it is no longer registered, so even an
        // onlyOne request makes another.
        Assert.NotSame(panel, _mgr.CreateUIByPath<KeptPanel>(Path, true));
    }

    [Fact]
    public void Closing_an_unknown_GUID_or_a_panel_destroyed_by_other_means_calls_no_OnClose()
    {
        var panel = Open<ProbePanel>("Framework.Tests.UI.ProbePanel");
        _mgr.Close(99, false);
        SceneObject.Destroy(panel.Owner);
        _ui.Host.Step();

        // The GUID is still known but its object is gone: the entry has to be removed without
        // running OnClose on a destroyed panel.
        _mgr.Close(panel.GUID, false);

        Assert.Equal(0, panel.Closes);
        Assert.Empty(_mgr.m_UIOpening);
    }

    [Fact]
    public void An_OnClose_that_closes_its_panel_again_runs_once()
    {
        var panel = Open<ProbePanel>("Framework.Tests.UI.ProbePanel");
        // The handler closes the panel it is called from. The nested call must find the close
        // already under way, or it would recurse and count again.
        panel.OnCloseCall = panel.Close;

        _mgr.Close(panel.GUID, false);

        Assert.Equal(1, panel.Closes);
        Assert.Empty(_mgr.m_UIOpening);
    }

    [Fact]
    public void A_throwing_OnClose_is_logged_and_the_panel_still_closes()
    {
        var panel = Open<ProbePanel>("Framework.Tests.UI.ProbePanel");
        // The exception has to be caught and logged inside the close, so that the destruction
        // after it still happens.
        panel.OnCloseCall = () => throw new InvalidOperationException("close handler failed");

        _mgr.Close(panel.GUID, false);
        _ui.Host.Step();

        Assert.True(panel.Owner.IsDestroyed);
        Assert.Contains(_ui.Log.Exceptions, e => e.Contains("close handler failed"));
    }

    [Fact]
    public void CloseAll_closes_oldest_first_and_leaves_panels_opened_while_closing()
    {
        var order = new List<long>();
        var a = Open<ProbePanel>("Framework.Tests.UI.ProbePanel");
        var b = _mgr.CreateUIByPath<ProbePanel>(Path, false)!;
        var c = _mgr.CreateUIByPath<ProbePanel>(Path, false)!;
        ProbePanel? late = null;
        a.OnCloseCall = () => order.Add(1);
        b.OnCloseCall = () =>
        {
            order.Add(2);
            // Opens a panel in the middle of CloseAll. It must survive, so CloseAll has to work
            // from the panels that were open when it began and tolerate the collection changing.
            late = _mgr.CreateUIByPath<ProbePanel>(Path, false);
        };
        c.OnCloseCall = () => order.Add(3);

        _mgr.CloseAll(false);

        Assert.Equal(new long[] { 1, 2, 3 }, order);
        Assert.NotNull(late);
        Assert.Same(late, Assert.Single(_mgr.m_UIOpening).Value);
        Assert.Equal(0, late.Closes);
    }

    [Fact]
    public void CloseAll_with_force_destroys_hiding_panels_too()
    {
        var a = Open<HidingPanel>("Framework.Tests.UI.HidingPanel");
        var b = _mgr.CreateUIByPath<HidingPanel>(Path, false)!;

        _mgr.CloseAll(true);
        _ui.Host.Step();

        Assert.True(a.Owner.IsDestroyed && b.Owner.IsDestroyed);
        // Stricter than the single forced close: no entry for the path may exist at all, because
        // neither panel was ever hidden.
        Assert.False(_mgr.m_UIClose.ContainsKey(Path));
    }

    /// <summary>
    /// Each row gives the close type's outcome without a manager: type 0 destroys the object, type
    /// 1 deactivates it and type 2 leaves it active.
    /// </summary>
    [Theory]
    [InlineData(typeof(ProbePanel), true, false)]
    [InlineData(typeof(HidingPanel), false, false)]
    [InlineData(typeof(KeptPanel), false, true)]
    public void Close_on_a_panel_no_manager_registered_acts_by_its_close_type(Type type, bool destroyed, bool active)
    {
        var obj = new SceneObject("Loose");
        var panel = (UIBase)obj.AddComponent(type);
        var calls = 0;
        panel.OnCloseCall = () => calls++;

        panel.Close();
        _ui.Host.Step();

        Assert.True(panel.IsClose);
        Assert.Equal(1, calls);
        Assert.Equal(destroyed, obj.IsDestroyed);
        // A destroyed object counts as not active here, so the ProbePanel row does not depend on
        // what ActiveSelf returns after destruction.
        Assert.Equal(active, obj.ActiveSelf && !obj.IsDestroyed);
    }
}
