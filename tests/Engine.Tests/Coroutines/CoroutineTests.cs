/*
 * Checks when coroutines start, wait, nest and stop. An empty script component owns the routines,
 * and each routine writes the current frame number to a shared log whenever it runs. The tests
 * start routines at frame 0, step the host, and compare the log, so both the order of entries and
 * their frame numbers count. With 0.1 s frames, waits given in seconds turn into whole frame
 * counts.
 */
using System.Collections;
using Engine.Coroutines;
using Engine.Testing;

namespace Engine.Tests.Coroutines;

public sealed class CoroutineTests : IDisposable
{
    private readonly TestHost _host = new(frameTime: 0.1f);
    private readonly List<string> _log = new();
    private readonly Runner _runner;

    public CoroutineTests() => _runner = new SceneObject("Runner").AddComponent<Runner>();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Has no behaviour of its own; it is there because coroutines are started on a component and
    /// end with it.
    /// </summary>
    private sealed class Runner : ScriptComponent
    {
    }

    /// <summary>
    /// Logs once before and once after the wait. The difference between the two frame numbers is
    /// the length of the wait in frames.
    /// </summary>
    private IEnumerator Timed(Wait wait, string label)
    {
        _log.Add($"{label} start {Clock.FrameCount}");
        yield return wait;
        _log.Add($"{label} end {Clock.FrameCount}");
    }

    [Fact]
    public void Runs_to_its_first_yield_inside_start()
    {
        _runner.StartCoroutine(Timed(new WaitFrames(1), "a"));
        // No step has run, so the entry shows that StartCoroutine itself runs the routine up to
        // its first yield.
        Assert.Equal(new[] { "a start 0" }, _log);
    }

    [Theory]
    [InlineData("seconds", 5)]  // 0.5 s of game time at 0.1 s a frame
    [InlineData("frames", 3)]
    [InlineData("real", 2)]     // real time moves 0.1 s a frame too
    public void Waits_resume_on_the_expected_frame(string kind, int expectedFrame)
    {
        Wait wait = kind switch
        {
            "seconds" => new WaitSeconds(0.5f),
            "frames" => new WaitFrames(3),
            _ => new WaitRealSeconds(0.2f),
        };
        _runner.StartCoroutine(Timed(wait, "w"));
        // Eight frames outlast the longest wait, five frames. The frame number in the last entry
        // shows when the routine resumed, not merely that it did.
        _host.Step(8);
        Assert.Equal($"w end {expectedFrame}", _log[^1]);
    }

    [Fact]
    public void Game_time_waits_follow_the_time_scale_and_real_time_waits_do_not()
    {
        Clock.TimeScale = 0f;
        _runner.StartCoroutine(Timed(new WaitSeconds(0.1f), "game"));
        _runner.StartCoroutine(Timed(new WaitRealSeconds(0.1f), "real"));
        // With game time frozen, the real-time wait of 0.1 s ends on frame 1, while the game-time
        // wait is still pending after five frames.
        _host.Step(5);
        Assert.Contains("real end 1", _log);
        Assert.DoesNotContain(_log, l => l.StartsWith("game end"));
    }

    [Fact]
    public void Null_yield_and_end_of_frame_order_within_frames()
    {
        IEnumerator Routine()
        {
            _log.Add("begin");
            // A null yield resumes on the next frame, here frame 1.
            yield return null;
            _log.Add($"next {Clock.FrameCount}");
            // Waits for the end of the same frame, so the next entry still says 1.
            yield return WaitEndOfFrame.Instance;
            _log.Add($"eof {Clock.FrameCount}");
            // Although yielded at the very end of frame 1, this null waits for frame 2 and does
            // not resume at once.
            yield return null;
            _log.Add($"after eof {Clock.FrameCount}");
        }
        _runner.StartCoroutine(Routine());
        _host.Step(3);
        Assert.Equal(new[] { "begin", "next 1", "eof 1", "after eof 2" }, _log);
    }

    [Fact]
    public void Nested_routines_and_coroutines_are_waited_for()
    {
        IEnumerator Inner()
        {
            yield return new WaitFrames(2);
            _log.Add($"inner {Clock.FrameCount}");
        }
        IEnumerator Outer()
        {
            // A bare enumerator and a started coroutine must both hold the outer routine until
            // they finish. The first ends on frame 2 and the second starts there, so it ends on
            // frame 4, and the outer routine goes on within that same frame.
            yield return Inner();
            yield return _runner.StartCoroutine(Inner());
            _log.Add($"outer {Clock.FrameCount}");
        }
        _runner.StartCoroutine(Outer());
        _host.Step(6);
        Assert.Equal(new[] { "inner 2", "inner 4", "outer 4" }, _log);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void Stops_when_the_owner_goes_away(string how)
    {
        // The wait would end on frame 2, so the four steps below would log an end entry if the
        // routine were still alive.
        var co = _runner.StartCoroutine(Timed(new WaitFrames(2), "x"));
        switch (how)
        {
            case "disable": _runner.Enabled = false; break;
            case "deactivate": _runner.Owner.SetActive(false); break;
            default: SceneObject.Destroy(_runner.Owner); break;
        }
        _host.Step(4);
        Assert.True(co.IsDone);
        Assert.Equal(new[] { "x start 0" }, _log);
        // A stopped routine must also leave the loop's list, or stopped coroutines would pile up
        // there.
        Assert.Equal(0, _host.Host.Loop.Coroutines.Count);
    }

    [Fact]
    public void Stop_one_leaves_the_others_running()
    {
        var a = _runner.StartCoroutine(Timed(new WaitFrames(1), "a"));
        _runner.StartCoroutine(Timed(new WaitFrames(1), "b"));
        // A has already logged its start inside StartCoroutine, so only its end entry is missing
        // from the log.
        _runner.StopCoroutine(a);
        _host.Step(2);
        Assert.Equal(new[] { "a start 0", "b start 0", "b end 1" }, _log);
    }
}
