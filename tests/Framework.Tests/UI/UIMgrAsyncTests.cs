/*
 * Follows asynchronous panel requests from the call, through the load shared by path, to the
 * callbacks. While a load runs, its path is a key in __loadStateDic and later requests for it join
 * the same load; when it ends the key is gone, whether it succeeded, found nothing or a callback
 * threw. Tests step the host to let loads finish, and requests that an open or hidden panel can
 * satisfy are answered inside the call. Note records both who was called and what they received.
 */
using Engine;
using OxBasic.UI;

namespace Framework.Tests.UI;

/// <summary>Asynchronous creation: one load per path, callbacks in request order, reuse after completion, failed loads.</summary>
public sealed class UIMgrAsyncTests : IDisposable
{
    private const string Path = "Resources/UI/TestPanel.prefab";
    private readonly UIHost _ui = new();
    private readonly UIMgr _mgr;
    private readonly List<string> _journal = new();

    public UIMgrAsyncTests() => _mgr = _ui.NewManager();

    public void Dispose() => _ui.Dispose();

    private void Write() => _ui.WritePanel(Path, PanelJson.Panel("Framework.Tests.UI.ProbePanel"));

    /// <summary>
    /// Builds a callback that writes its name to the shared journal and its object to the given
    /// list, so order and result can be checked separately.
    /// </summary>
    private Action<SceneObject?> Note(string who, List<SceneObject?> into) => obj =>
    {
        _journal.Add(who);
        into.Add(obj);
    };

    [Fact]
    public void Requests_during_one_load_share_it_and_get_one_panel_in_request_order()
    {
        Write();
        var got = new List<SceneObject?>();

        _mgr.CreateUIByPathAsync(Path, Note("first", got), true);
        // The two requests differ in onlyOne, yet both get the same panel: joining a running load
        // takes precedence over asking for a separate one.
        _mgr.CreateUIByPathAsync(Path, Note("second", got), false);
        Assert.True(_mgr.__loadStateDic.ContainsKey(Path));
        // Neither callback may run and no panel may be registered until a frame is stepped.
        Assert.Empty(got);
        Assert.Empty(_mgr.m_UIOpening);

        Assert.True(_ui.Host.RunUntil(() => got.Count == 2, 10));

        Assert.Equal(new[] { "first", "second" }, _journal);
        Assert.NotNull(got[0]);
        Assert.Same(got[0], got[1]);
        var panel = got[0]!.GetComponent<ProbePanel>()!;
        Assert.Equal((1L, Path), (panel.GUID, panel.UIPath));
        Assert.Single(_mgr.m_UIOpening);
        Assert.Equal(1, UIHost.Loader.HandleCount(Path));
        Assert.False(_mgr.__loadStateDic.ContainsKey(Path));

        _mgr.CreateUIByPathAsync(Path, Note("third", got), true);

        // No frame is stepped after the third request, so its callback ran during the call, with
        // the open panel and its GUID still 1.
        Assert.Equal(3, got.Count);
        Assert.Same(got[0], got[2]);
        Assert.Equal(1L, panel.GUID);
    }

    [Fact]
    public void A_request_without_callback_still_makes_and_registers_the_panel()
    {
        Write();

        _mgr.CreateUIByPathAsync(Path, null, false);

        // With no callback to wait for, the registration itself is the sign that the load has
        // finished.
        Assert.True(_ui.Host.RunUntil(() => _mgr.GetUIByPath(Path) is not null, 10));
        Assert.Same(_mgr.GetUIParent(UIType.WindowUI), _mgr.GetUIByPath(Path)!.Transform.Parent);
    }

    [Fact]
    public void A_hidden_panel_is_handed_over_at_once()
    {
        _ui.WritePanel(Path, PanelJson.Panel("Framework.Tests.UI.HidingPanel"));
        var panel = _mgr.CreateUIByPath<HidingPanel>(Path, false)!;
        _mgr.Close(panel.GUID, false);
        var got = new List<SceneObject?>();

        _mgr.CreateUIByPathAsync(Path, got.Add, false);

        // The hidden panel is reused although onlyOne is false, and the callback has run before
        // the call returns, so no load entry is left.
        Assert.Same(panel.Owner, Assert.Single(got));
        Assert.True(panel.Owner.ActiveSelf);
        Assert.False(_mgr.__loadStateDic.ContainsKey(Path));
    }

    [Fact]
    public void A_load_that_yields_no_template_answers_none_and_a_later_request_loads_again()
    {
        var got = new List<SceneObject?>();
        // No template has been written yet, so both waiting callbacks must receive null instead of
        // being dropped.
        _mgr.CreateUIByPathAsync(Path, Note("a", got), true);
        _mgr.CreateUIByPathAsync(Path, Note("b", got), true);

        Assert.True(_ui.Host.RunUntil(() => got.Count == 2, 10));
        Assert.Equal(new SceneObject?[] { null, null }, got);
        Assert.False(_mgr.__loadStateDic.ContainsKey(Path));
        Assert.Empty(_mgr.m_UIOpening);

        // The failed attempt must not be remembered: with its entry removed, the same path loads
        // normally once the template exists.
        Write();
        _mgr.CreateUIByPathAsync(Path, Note("c", got), true);
        Assert.True(_ui.Host.RunUntil(() => got.Count == 3, 10));
        Assert.NotNull(got[2]);
        Assert.Equal(new[] { "a", "b", "c" }, _journal);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_next_one_still_runs()
    {
        Write();
        var got = new List<SceneObject?>();
        // The throwing callback comes first in line, so the second one runs only if the exception
        // is caught per callback.
        _mgr.CreateUIByPathAsync(Path, _ => throw new InvalidOperationException("callback failed"), false);
        _mgr.CreateUIByPathAsync(Path, got.Add, false);

        Assert.True(_ui.Host.RunUntil(() => got.Count == 1, 10));

        Assert.NotNull(got[0]);
        Assert.Contains(_ui.Log.Exceptions, e => e.Contains("callback failed"));
        Assert.False(_mgr.__loadStateDic.ContainsKey(Path));
    }

    [Fact]
    public void The_generic_form_hands_over_the_panel_class_or_none_once()
    {
        Write();
        var probes = new List<ProbePanel?>();
        var hiders = new List<HidingPanel?>();

        _mgr.CreateUIByPathAsync<ProbePanel>(Path, probes.Add, false);
        _mgr.CreateUIByPathAsync<HidingPanel>(Path, hiders.Add, false);
        // A fixed number of frames, instead of stopping at the first result, also leaves time for
        // an unwanted second callback to show up.
        _ui.Host.Step(5);

        Assert.NotNull(Assert.Single(probes));
        // Both requests share one load, which produces a ProbePanel. The HidingPanel request
        // therefore gets null, but its callback is still called.
        Assert.Null(Assert.Single(hiders));
        Assert.Same(probes[0], _mgr.GetUIByPath(Path));
    }
}
