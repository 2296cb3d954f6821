/*
 * Checks how sequences place their steps in time, pass values from step to step, loop, nest and
 * end early. Each test builds a sequence of tweens over local variables or a Transform, advances
 * the host by frames, and compares values and journal entries with hand-computed times. A default
 * frame lasts 1/60 second, so 15 steps are 0.25 seconds. Callbacks write the frame number into the
 * journal where the exact frame matters.
 */
using System.Globalization;
using System.Numerics;
using Engine.Testing;
using Engine.Tests.Reactive;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public sealed class SequenceTests : IDisposable
{
    /// <summary>
    /// Initialisers run in textual order, so the host exists before the scene object is made.
    /// </summary>
    private readonly TestHost _host = new();
    private readonly SceneObject _obj = new("runner");
    private readonly List<string> _journal = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Linear easing keeps expected values simple: the share of time passed is the share of the way
    /// covered.
    /// </summary>
    private FloatTween Linear(Func<float> get, Action<float> set, float to, float seconds) =>
        Tween.Float(get, set, to, seconds).WithEase(Ease.Linear);

    /// <summary>
    /// The first tween fills 0 to 0.5, the interval reaches 0.75, and the appended callback sits
    /// there. The inserted tween runs from 0.25 to 0.75, so it does not lengthen the sequence. That
    /// gives 0.1 s = frame 6 for the early callback and 0.75 s = frame 45 for the end.
    /// </summary>
    [Fact]
    public void Append_insert_interval_and_callbacks_land_at_their_times()
    {
        float a = 0f, b = 0f;
        var seq = Tween.Sequence()
            .Append(Linear(() => a, v => a = v, 1f, 0.5f))
            .AppendInterval(0.25f)
            .AppendCallback(() => _journal.Add($"end@{Clock.FrameCount}"))
            .Insert(0.25f, Linear(() => b, v => b = v, 1f, 0.5f))
            .InsertCallback(0.1f, () => _journal.Add($"early@{Clock.FrameCount}"))
            .OnComplete(() => _journal.Add($"done@{Clock.FrameCount}"));
        Assert.Equal(0.75f, seq.Length, 5);

        _host.Step(15);
        Assert.Equal((0.5f, 0f), (a, b), new ApproxPair());
        _host.Step(15);
        Assert.Equal((1f, 0.5f), (a, b), new ApproxPair());
        _host.Step(14);
        Assert.False(seq.IsComplete);
        _host.Step();

        // No tolerance here, unlike the checks on the way: finished tweens must land exactly on
        // their end values.
        Assert.Equal((1f, 1f), (a, b));
        Assert.Equal(["early@6", "end@45", "done@45"], _journal);
        Assert.True(seq.IsComplete);
    }

    /// <summary>
    /// With frames of 0.07 the boundary at 0.1 is crossed only at 0.14, inside the second pair of
    /// steps. The bounce callback must still see a Y scale of exactly 0.3, so the first pair has to
    /// finish and report before the second pair moves anything.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.07f)]
    public void Landing_squash_hands_each_step_the_previous_end_value(float frameTime)
    {
        _host.FrameTime = frameTime;
        var centre = _obj.Transform;
        centre.LocalPosition = new Vector3(0f, 1f, 0f);
        var s0 = centre.LocalPosition;
        var seq = Tween.Sequence()
            .Insert(0f, Tween.MoveLocal(centre, s0 - new Vector3(0f, 0.05f, 0f), 0.1f).WithEase(Ease.Linear))
            .Insert(0f, Tween.ScaleAxis(centre, Axis.Y, 0.3f, 0.1f).WithEase(Ease.Linear)
                .OnComplete(() => _journal.Add(string.Create(CultureInfo.InvariantCulture, $"bounce y={centre.LocalScale.Y} t={Clock.Time:0.00}"))))
            .Insert(0.1f, Tween.MoveLocal(centre, s0, 0.08f).WithEase(Ease.InQuint))
            .Insert(0.1f, Tween.ScaleAxis(centre, Axis.Y, 1f, 0.08f).WithEase(Ease.InQuint))
            .OnComplete(() => _journal.Add("squash over"));
        Assert.Equal(0.18f, seq.Length, 5);

        _host.RunUntil(() => seq.IsComplete, 100);

        Assert.Equal(2, _journal.Count);
        Assert.Equal("bounce y=0.3 t=" + (frameTime < 0.05f ? "0.10" : "0.14"), _journal[0]);
        Assert.Equal(s0, centre.LocalPosition);
        Assert.Equal(Vector3.One, centre.LocalScale);
    }

    /// <summary>
    /// One frame of 0.3 s covers the first step and half of the second. The first must write its
    /// end value 10 before the second reads its start, once; the result is then 10 + (20 − 10) ×
    /// 0.5 = 15.
    /// </summary>
    [Fact]
    public void Step_reads_its_start_from_the_step_before_even_when_a_frame_jumps_past_the_boundary()
    {
        _host.FrameTime = 0.3f;
        var value = 0f;
        var starts = new List<float>();
        Tween.Sequence()
            .Append(Linear(() => value, v => value = v, 10f, 0.2f))
            .Append(Tween.Float(() => { starts.Add(value); return value; }, v => value = v, 20f, 0.2f).WithEase(Ease.Linear));

        _host.Step();

        Assert.Equal([10f], starts);
        Assert.Equal(15f, value, 3);
    }

    [Fact]
    public void Counted_loops_call_back_per_loop_and_complete_once()
    {
        var value = 0f;
        var loops = 0;
        var completed = 0;
        var seq = Tween.Sequence()
            .Append(Linear(() => value, v => value = v, 1f, 0.25f))
            .AppendInterval(0.25f)
            .WithLoops(3)
            .OnLoopComplete(() => loops++)
            .OnComplete(() => completed++);

        // A loop lasts 0.5 s, or 30 frames. Frame 39 is 9 frames into the second loop, and 0.15 /
        // 0.25 = 0.6, which holds only if the value restarted from 0.
        _host.Step(39);
        Assert.Equal(0.6f, value, 4);
        Assert.Equal(1, loops);
        _host.Step(51);
        Assert.Equal((3, 1), (loops, completed));
        // Frame 90 ended the third loop; the extra second shows that neither callback fires again.
        _host.Step(60);
        Assert.Equal((3, 1), (loops, completed));
        Assert.True(seq.IsComplete);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void Endless_guide_loop_restarts_from_its_first_start_and_clears_each_loop()
    {
        var finger = _obj.Transform;
        var start = new Vector3(-1f, 0f, 0f);
        var end = new Vector3(1f, 0f, 0f);
        finger.Position = start;
        var trail = new List<Vector3>();
        var longest = 0;
        var loops = 0;
        var seq = Tween.Sequence()
            .Append(Tween.Move(finger, end, 1.5f).OnUpdate(() => trail.Add(finger.Position)))
            .AppendInterval(0.35f)
            .WithLoops(-1)
            .OnLoopComplete(() =>
            {
                loops++;
                longest = Math.Max(longest, trail.Count);
                trail.Clear();
            });

        // A loop is 1.5 + 0.35 = 1.85 s, or 111 frames, so this stops right on the fifth loop's
        // end.
        _host.Step(111 * 5);
        Assert.Equal(5, loops);
        // The frame that ends a loop clears the trail and then records the restarted tween's first
        // point. With the 90 frames of movement that makes 91, and six frames into the next loop
        // it makes 1 + 6 = 7.
        Assert.Equal(91, longest);
        _host.Step(6);

        Assert.True(seq.IsActive);
        Assert.Equal(7, trail.Count);
        Assert.True(trail[0].X < -0.9f);
        Assert.True(finger.Position.X < 0f);
    }

    [Fact]
    public void Killing_a_sequence_stops_its_steps_without_their_completions()
    {
        var value = 0f;
        var seq = Tween.Sequence()
            .Append(Linear(() => value, v => value = v, 1f, 0.5f).OnComplete(() => _journal.Add("step")))
            .AppendCallback(() => _journal.Add("callback"))
            .OnComplete(() => _journal.Add("sequence"));
        _host.Step(15);

        // Killed halfway, at 0.25 of 0.5 s, the value stays at 0.5 instead of jumping to its end.
        seq.Kill();
        _host.Step(60);

        Assert.Empty(_journal);
        Assert.Equal(0.5f, value, 4);
    }

    [Fact]
    public void Kill_with_completion_runs_the_remaining_steps_to_their_ends()
    {
        var value = 0f;
        var seq = Tween.Sequence()
            .Append(Linear(() => value, v => value = v, 1f, 0.5f).OnComplete(() => _journal.Add("step")))
            .AppendCallback(() => _journal.Add("callback"))
            .OnComplete(() => _journal.Add("sequence"));
        _host.Step(3);

        // Completion happens inside this call, with no further Step, and the callbacks keep the
        // order of the timeline.
        seq.Kill(complete: true);

        Assert.Equal(["step", "callback", "sequence"], _journal);
        Assert.Equal(1f, value);
    }

    /// <summary>
    /// The inner loops make the step 2 × 0.25 = 0.5 s long, so the outer callback comes at frame
    /// 30, after the inner loop callback of that same frame.
    /// </summary>
    [Fact]
    public void Nested_sequence_plays_all_its_loops_inside_the_outer_one()
    {
        var value = 0f;
        var inner = Tween.Sequence()
            .Append(Linear(() => value, v => value = v, 1f, 0.25f))
            .WithLoops(2)
            .OnLoopComplete(() => _journal.Add($"inner@{Clock.FrameCount}"));
        var outer = Tween.Sequence()
            .Append(inner)
            .AppendCallback(() => _journal.Add($"after@{Clock.FrameCount}"));
        Assert.Equal(0.5f, outer.Length, 5);

        _host.Step(40);

        Assert.Equal(["inner@15", "inner@30", "after@30"], _journal);
        Assert.True(outer.IsComplete);
        // Once the outer sequence completes, the runner must hold neither it nor the inner one.
        Assert.Equal(0, _host.Host.Loop.GetSystem<TweenRunner>()!.Count);
    }

    [Fact]
    public void Misuse_is_logged_and_ignored()
    {
        using var log = new LogRecorder();
        var value = 0f;
        var running = Linear(() => value, v => value = v, 1f, 1f);
        var owned = Linear(() => value, v => value = v, 1f, 1f);
        var first = Tween.Sequence().Append(owned);
        // This step starts both the free tween and the first sequence, which the rejections below
        // depend on.
        _host.Step();

        // Two of these three appends are refused: one tween already runs by itself, the other
        // belongs to the first sequence. Only the fresh nested sequence becomes a step. Appending
        // a sequence to itself and extending a started one bring the errors to four.
        var second = Tween.Sequence().Append(running).Append(owned).Append(Tween.Sequence().Append(Linear(() => 0f, _ => { }, 1f, 0.1f)));
        second.Append(second);
        first.AppendInterval(5f);

        Assert.Equal(1, second.StepCount);
        Assert.Equal(1f, first.Length, 5);
        Assert.Equal(4, log.Errors.Count);
        Assert.Same(first, owned.Parent);
        Assert.Null(running.Parent);
    }

    private sealed class ApproxPair : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) x, (float, float) y) =>
            MathF.Abs(x.Item1 - y.Item1) < 1e-4f && MathF.Abs(x.Item2 - y.Item2) < 1e-4f;

        /// <summary>
        /// Pairs that are equal within the tolerance must share a hash code, and a constant is the
        /// simple way to ensure that.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
