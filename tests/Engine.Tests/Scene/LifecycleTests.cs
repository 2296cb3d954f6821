/*
 * Steps a host frame by frame and compares a journal of callback names with the exact order
 * expected, to fix when scripts run and when scene objects come and go. xUnit builds a new
 * instance for each test, so each has its own host and journal. The constructor points the static
 * CallbackRecorder.NextJournal at that journal, and a recorder takes it over while it is being
 * built. Tests often clear the journal after set-up, so that the final list holds just the
 * callbacks of the steps under test.
 */
using Engine.Testing;

namespace Engine.Tests.Scene;

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// The expected lists count one physics step per frame, which rests on this frame time.
    /// </summary>
    private readonly TestHost _host = new(frameTime: 0.02f);
    private readonly List<string> _journal = new();

    /// <summary>
    /// Must run before a recorder is added, because a recorder reads the static property once, in
    /// its field initialiser.
    /// </summary>
    public LifecycleTests() => CallbackRecorder.NextJournal = _journal;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The label goes in through the static property because AddComponent itself runs OnCreated and
    /// OnEnabled on an active object; a label set on the returned recorder would come too late for
    /// those two entries. Resetting it to "r" keeps the default for recorders added without this
    /// helper.
    /// </summary>
    private CallbackRecorder Add(SceneObject obj, string label)
    {
        CallbackRecorder.NextLabel = label;
        var r = obj.AddComponent<CallbackRecorder>();
        CallbackRecorder.NextLabel = "r";
        return r;
    }

    [Fact]
    public void Callbacks_run_in_loop_order_over_two_frames()
    {
        var obj = new SceneObject("A");
        obj.AddComponent<CallbackRecorder>();
        // Drops the created and enabled entries that AddComponent has already written.
        _journal.Clear();

        _host.Step(2);

        // The first-frame callback comes once, ahead of even the physics step, so two frames give
        // 1 + 3 + 3 = 7 entries.
        Assert.Equal(new[] { "r.first", "r.step", "r.frame", "r.late", "r.step", "r.frame", "r.late" }, _journal);
    }

    [Fact]
    public void Adding_to_an_active_object_creates_and_enables_at_once()
    {
        var obj = new SceneObject("A");
        Add(obj, "a");
        Assert.Equal(new[] { "a.created", "a.enabled" }, _journal);
    }

    [Fact]
    public void Inactive_object_defers_creation_until_activated_and_children_follow_parent()
    {
        var parent = new SceneObject("P");
        // Only the parent is switched off; the child is inactive through its place in the
        // hierarchy, which the ActiveInHierarchy check below confirms.
        parent.SetActive(false);
        var child = new SceneObject("C");
        child.Transform.SetParent(parent.Transform);
        Add(parent, "p");
        Add(child, "c");
        Assert.Empty(_journal);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        // Each object is created and enabled before the next one starts, parent first.
        Assert.Equal(new[] { "p.created", "p.enabled", "c.created", "c.enabled" }, _journal);

        _journal.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "p.disabled", "c.disabled" }, _journal);
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_then_compares_as_gone()
    {
        var obj = new SceneObject("A");
        var r = Add(obj, "a");
        _host.Step();
        _journal.Clear();

        var killer = new SceneObject("K").AddComponent<ActionScript>();
        killer.OnFrameAction = () =>
        {
            // Called in the middle of the frame, so the a.late entry expected below shows that the
            // doomed object still finishes it.
            SceneObject.Destroy(obj);
            Assert.True(obj != null, "still alive until the frame ends");
        };
        _host.Step();

        // Both variables still hold their references; it is the == operator of the engine types
        // that reports a destroyed object as null.
        Assert.True(obj == null);
        Assert.True(r == null);
        Assert.False(obj.IsLive());
        Assert.Equal(new[] { "a.step", "a.frame", "a.late", "a.disabled", "a.destroyed" }, _journal);
        Assert.Null(_host.Host.Scenes.Find("A"));
    }

    [Fact]
    public void Destroying_a_parent_destroys_the_subtree_and_a_component_alone_leaves_the_object()
    {
        var parent = new SceneObject("P");
        var child = new SceneObject("C");
        child.Transform.SetParent(parent.Transform);
        var c = Add(child, "c");
        var other = Add(parent, "p");

        // Passing a component destroys that component alone, while passing an object, as further
        // down, takes its children and their components too.
        SceneObject.Destroy(other);
        _host.Step();
        Assert.True(other == null);
        Assert.True(parent != null);
        Assert.Null(parent.GetComponent<CallbackRecorder>());

        SceneObject.Destroy(parent);
        _host.Step();
        Assert.True(child == null && c == null);
    }

    [Fact]
    public void Disabled_component_gets_no_frames_and_first_frame_waits_until_enabled()
    {
        var obj = new SceneObject("A");
        var r = Add(obj, "a");
        r.Enabled = false;
        // Clears the created, enabled and disabled entries, so a later a.created would show up as
        // a second creation.
        _journal.Clear();
        _host.Step(2);
        Assert.Empty(_journal);

        r.Enabled = true;
        _host.Step();
        Assert.Equal(new[] { "a.enabled", "a.first", "a.step", "a.frame", "a.late" }, _journal);
    }

    [Fact]
    public void Pause_resume_and_quit_reach_enabled_scripts()
    {
        var obj = new SceneObject("A");
        Add(obj, "a");
        _journal.Clear();
        _host.Host.Loop.SetPaused(true);
        _host.Host.Loop.SetPaused(false);
        _host.Host.Loop.Quit();
        Assert.Equal(new[] { "a.paused", "a.resumed", "a.quit" }, _journal);
    }

    [Fact]
    public void Find_by_name_and_first_active_component_skip_inactive_objects()
    {
        var hidden = new SceneObject("Target");
        hidden.AddComponent<CallbackRecorder>();
        hidden.SetActive(false);
        var shown = new SceneObject("Target");
        var live = shown.AddComponent<CallbackRecorder>();

        // The hidden object was made first and has the same name, so a search that ignored the
        // active state could return it instead.
        Assert.Same(shown, _host.Host.Scenes.Find("Target"));
        Assert.Same(live, _host.Host.Scenes.FindFirst<CallbackRecorder>());
    }

    [Fact]
    public void Scene_load_destroys_everything_but_kept_objects()
    {
        var kept = new SceneObject("Kept");
        kept.KeepAcrossLoads();
        var gone = new SceneObject("Gone");
        SceneObject? built = null;

        _host.Host.Scenes.Load("Next", _ => built = new SceneObject("Built"));
        // Load only queues the change: the old object lives on until the next step.
        Assert.True(gone != null);
        _host.Step();

        Assert.True(gone == null);
        Assert.True(kept != null);
        Assert.Equal("Next", _host.Host.Scenes.ActiveScene.Name);
        Assert.Same(built, _host.Host.Scenes.Find("Built"));
        Assert.Same(kept, _host.Host.Scenes.Find("Kept"));
    }

    [Fact]
    public void Objects_cleared_by_a_load_before_their_first_frame_are_not_kept_by_the_loop()
    {
        var gone = MakeUnstarted();
        _host.Host.Scenes.LoadNow("Next");

        // The second collection frees objects that the first one only handed to their finalizers.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(gone.IsAlive, "a script destroyed before its first frame is still referenced");
        Assert.Equal(0, _host.Host.Loop.ScriptCount);
    }

    /// <summary>
    /// Kept out of line so that no temporary reference to the script lingers in the caller's stack
    /// frame, which would keep it alive through the collections and fail the test. The weak
    /// reference returned does not hold its target.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference MakeUnstarted() => new(new SceneObject("Unstarted").AddComponent<ActionScript>());

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_the_loop_goes_on()
    {
        var bad = new SceneObject("Bad").AddComponent<ActionScript>();
        bad.OnFrameAction = () => throw new InvalidOperationException("boom");
        var good = Add(new SceneObject("Good"), "g");
        var logged = new List<string>();
        void Capture(string m, string s, Logging.LogSeverity v) => logged.Add(m);
        var listening = Logging.EngineLog.Listen(Capture);
        try
        {
            _host.Step();
        }
        finally
        {
            // Detaches the listener even if the step throws, so Capture does not go on receiving
            // messages from later tests.
            listening.Dispose();
        }
        Assert.Contains(logged, m => m.Contains("boom"));
        Assert.Contains("g.frame", _journal);
    }
}
