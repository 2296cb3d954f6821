/*
 * Checks how tweens advance when a test host steps whole frames: timing, easing, delay, loops,
 * callback order, pausing, killing and error handling. A test creates a tween through the static
 * Tween methods, drives it with _host.Step, and then reads the target value and the tween's flags.
 * The arithmetic rests on the host's default frame of 1/60 second, so 60 steps make one second.
 * Many tests stop one frame before the end and then take one more step, which pins completion to
 * an exact frame.
 */
using System.Numerics;
using Engine.Testing;
using Engine.Tests.Reactive;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public sealed class TweenTimingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so tweens and frame counts do
    /// not carry over from one host to the next.
    /// </summary>
    private readonly TestHost _host = new();
    private readonly SceneObject _obj = new("mover");

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up from the host's loop on each use; its Count shows whether finished or killed
    /// tweens have left the runner.
    /// </summary>
    private TweenRunner Runner => _host.Host.Loop.GetSystem<TweenRunner>()!;

    [Fact]
    public void Linear_move_is_halfway_at_half_time_and_ends_exactly_once_after_its_duration()
    {
        var completed = 0;
        var tween = Tween.Move(_obj.Transform, new Vector3(10f, 0f, -4f), 1f).WithEase(Ease.Linear).OnComplete(() => completed++);

        // 30 of 60 frames is half the duration, so a linear move from the origin to (10, 0, -4)
        // stands at X 5 and Z -2.
        _host.Step(30);
        Assert.Equal(5f, _obj.Transform.Position.X, 4);
        Assert.Equal(-2f, _obj.Transform.Position.Z, 4);
        _host.Step(29);
        Assert.False(tween.IsComplete);
        Assert.Equal(0, completed);
        _host.Step();
        Assert.True(tween.IsComplete);
        Assert.Equal(new Vector3(10f, 0f, -4f), _obj.Transform.Position);
        // Thirty frames beyond the end show that OnComplete does not fire again and that the
        // runner has let go of the tween.
        _host.Step(30);
        Assert.Equal(1, completed);
        Assert.Equal(0, Runner.Count);
    }

    [Fact]
    public void Float_drift_does_not_cost_an_extra_frame()
    {
        // A hundred additions of 0.01f in single precision can end just short of 1, and a bare
        // comparison with the duration would then need a 101st frame. The tween must end on frame
        // 100 and still write exactly 1.
        _host.FrameTime = 0.01f;
        var value = 0f;
        var tween = Tween.Float(() => value, v => value = v, 1f, 1f);

        _host.Step(99);
        Assert.False(tween.IsComplete);
        _host.Step();

        Assert.True(tween.IsComplete);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void Default_curve_is_out_quad()
    {
        var value = 0f;
        var tween = Tween.Float(() => value, v => value = v, 1f, 1f);

        _host.Step(30);

        Assert.Equal(Ease.OutQuad, tween.Ease);
        // Out-quad at half time gives 1 - (1 - 0.5)^2 = 0.75, where a linear tween would give 0.5.
        Assert.Equal(0.75f, value, 4);
    }

    [Fact]
    public void Delay_holds_the_start_which_is_read_when_the_delay_ends()
    {
        _obj.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var tween = Tween.MoveLocal(_obj.Transform, new Vector3(3f, 0f, 0f), 1f).WithEase(Ease.Linear).WithDelay(0.5f);

        _host.Step(15);
        Assert.False(tween.HasBegun);
        // The object is moved halfway through the 30 frame delay, so a start value captured at
        // creation (1) can be told from one read when the delay ends (2).
        _obj.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        _host.Step(15 + 30);
        // 15 more frames finish the delay and 30 run half the move: from 2 to 3 that is 2.5, while
        // a start of 1 would have given 2.
        Assert.Equal(2.5f, _obj.Transform.LocalPosition.X, 4);
        _host.Step(29);
        Assert.False(tween.IsComplete);
        _host.Step();
        Assert.True(tween.IsComplete);
        Assert.Equal(3f, _obj.Transform.LocalPosition.X);
    }

    [Fact]
    public void Update_runs_every_tick_and_before_complete_on_the_last()
    {
        var journal = new List<string>();
        var value = 0f;
        Tween.Float(() => value, v => value = v, 1f, 0.5f)
            .OnUpdate(() => journal.Add($"update:{value}"))
            .OnLoopComplete(() => journal.Add("loop"))
            .OnComplete(() => journal.Add("complete"));

        _host.Step(40);

        // 0.5 seconds is 30 ticks, so 30 updates plus one loop and one complete entry make 32. The
        // ten spare steps add nothing.
        Assert.Equal(32, journal.Count);
        Assert.Equal(["update:1", "loop", "complete"], journal.TakeLast(3));
    }

    [Fact]
    public void Zero_duration_tween_ends_on_the_next_tick()
    {
        _obj.Transform.LocalScale = Vector3.One;
        var completed = 0;
        var tween = Tween.Scale(_obj.Transform, new Vector3(0.1f, 0.2f, 0.3f), 0f).OnComplete(() => completed++);
        // Creating the tween must not write to the target, even with no duration to wait for; the
        // end value arrives with the next step.
        Assert.Equal(Vector3.One, _obj.Transform.LocalScale);

        _host.Step();

        Assert.True(tween.IsComplete);
        Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f), _obj.Transform.LocalScale);
        Assert.Equal(1, completed);
    }

    [Theory]
    [InlineData(false, 0.25f, 0)]
    [InlineData(true, 1f, 1)]
    public void Kill_stops_where_it_is_or_jumps_to_the_end(bool complete, float expected, int completions)
    {
        var value = 0f;
        var completed = 0;
        var tween = Tween.Float(() => value, v => value = v, 1f, 1f).WithEase(Ease.Linear).OnComplete(() => completed++);
        _host.Step(15);

        // After 15 of 60 frames the value is 0.25. Kill(false) leaves it there without completing,
        // while Kill(true) writes the end value and fires OnComplete.
        tween.Kill(complete);
        _host.Step(60);
        // A second kill must do nothing: it neither moves the value of a tween killed in place nor
        // completes one twice.
        tween.Kill(true);

        Assert.Equal(expected, value, 4);
        Assert.Equal(completions, completed);
        Assert.False(tween.IsActive);
        Assert.Equal(0, Runner.Count);
    }

    [Fact]
    public void Paused_tween_holds_still_and_goes_on_from_there()
    {
        var value = 0f;
        var tween = Tween.Float(() => value, v => value = v, 1f, 1f).WithEase(Ease.Linear);
        _host.Step(15);

        tween.Pause();
        _host.Step(120);
        Assert.Equal(0.25f, value, 4);
        tween.Resume();
        // 15 frames before the pause and 44 after it make 59, so the next step is the 60th; the
        // 120 paused frames do not count.
        _host.Step(44);
        Assert.False(tween.IsComplete);
        _host.Step();

        Assert.True(tween.IsComplete);
        Assert.Equal(1f, value);
    }

    [Theory]
    [InlineData(0.5f, 60, 0.5f)]
    [InlineData(2f, 15, 0.5f)]
    [InlineData(0f, 600, 0f)]
    public void Tweens_run_on_scaled_game_time(float scale, int frames, float expected)
    {
        // Progress is frames / 60 times the scale: 60 frames at 0.5 and 15 frames at 2 both give
        // 0.5, and a scale of 0 freezes the tween for all 600 frames.
        Clock.TimeScale = scale;
        var value = 0f;
        Tween.Float(() => value, v => value = v, 1f, 1f).WithEase(Ease.Linear);

        _host.Step(frames);

        Assert.Equal(expected, value, 4);
    }

    [Fact]
    public void Scale_axis_changes_one_component_only()
    {
        _obj.Transform.LocalScale = new Vector3(2f, 1f, 3f);
        Tween.ScaleAxis(_obj.Transform, Axis.Y, 0.3f, 0.1f).WithEase(Ease.Linear);

        _host.Step(3);
        // X is changed halfway through the 6 frame tween. It survives only if each tick writes Y
        // alone into the current scale, not a whole vector remembered from the start.
        _obj.Transform.LocalScale = _obj.Transform.LocalScale with { X = 5f };
        _host.Step(3);

        Assert.Equal(new Vector3(5f, 0.3f, 3f), _obj.Transform.LocalScale);
    }

    [Fact]
    public void World_move_of_a_child_reaches_the_world_target()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(0f, 5f, 0f);
        _obj.Transform.SetParent(parent.Transform, keepWorld: false);
        Tween.Move(_obj.Transform, new Vector3(1f, 1f, 1f), 0.5f);

        _host.Step(30);

        // With the parent at (0, 5, 0), world (1, 1, 1) is local (1, -4, 1). A small tolerance is
        // used because the world position is computed through the parent.
        Assert.True(Vector3.Distance(new Vector3(1f, 1f, 1f), _obj.Transform.Position) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(1f, -4f, 1f), _obj.Transform.LocalPosition) < 1e-5f);
    }

    [Fact]
    public void Colour_tween_moves_every_component()
    {
        var colour = new Color(0f, 0f, 0f, 0f);
        Tween.Color(() => colour, c => colour = c, new Color(1f, 0.5f, 0.2f, 1f), 1f).WithEase(Ease.Linear);

        _host.Step(30);
        Assert.Equal(0.25f, colour.G, 4);
        Assert.Equal(0.5f, colour.A, 4);
        _host.Step(30);

        Assert.Equal(new Color(1f, 0.5f, 0.2f, 1f), colour);
    }

    [Fact]
    public void Endless_loops_restart_from_the_start_value_and_count_every_loop()
    {
        var value = 0f;
        var loops = 0;
        var completed = 0;
        var tween = Tween.Float(() => value, v => value = v, 1f, 0.25f).WithEase(Ease.Linear).WithLoops(-1)
            .OnLoopComplete(() => loops++).OnComplete(() => completed++);

        // A loop of 0.25 seconds takes 15 frames, so 150 frames close exactly 10 loops; 3 more are
        // 3 / 15 = 0.2 of the eleventh.
        _host.Step(150);
        Assert.Equal(10, loops);
        _host.Step(3);

        Assert.Equal(0.2f, value, 4);
        Assert.Equal(0, completed);
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_tween_still_completes()
    {
        using var log = new LogRecorder();
        var value = 0f;
        var completed = 0;
        Tween.Float(() => value, v => value = v, 1f, 0.1f)
            .OnUpdate(() => throw new InvalidOperationException("update failed"))
            .OnComplete(() => completed++);

        // The tween needs 6 frames, and its update callback throws during them. The exception is
        // logged, yet the value still reaches 1 and completion fires once.
        _host.Step(10);

        Assert.Equal(1, completed);
        Assert.Equal(1f, value);
        Assert.Contains(log.Exceptions, m => m.Contains("update failed"));
    }

    [Fact]
    public void A_throwing_setter_kills_the_tween_with_a_log_line()
    {
        using var log = new LogRecorder();
        var completed = 0;
        var tween = Tween.Float(() => 0f, _ => throw new InvalidOperationException("setter failed"), 1f, 1f)
            .OnComplete(() => completed++);

        _host.Step(80);

        Assert.True(tween.IsKilled);
        Assert.Equal(0, completed);
        // A single log entry over 80 frames shows that the tween was killed at the first failure
        // and the setter was not called again. Unlike a failing callback, this also suppresses
        // OnComplete.
        Assert.Single(log.Exceptions, m => m.Contains("setter failed"));
    }
}
