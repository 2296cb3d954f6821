/*
 * Checks how the player loop turns frame times into fixed physics steps, game time and real time,
 * and that the seeded random source repeats. The timing tests give the host a constant frame time,
 * step it, and compare the clock with the number of steps a small script has counted.
 */
using Engine.Testing;

namespace Engine.Tests.Loop;

public sealed class PlayerLoopTimingTests
{
    private sealed class StepCounter : ScriptComponent
    {
        public int Steps;
        public float LastStepDelta;

        protected internal override void OnPhysicsStep()
        {
            Steps++;
            // Read inside the step, where DeltaTime must be the fixed 0.02 s and not the length of
            // the frame.
            LastStepDelta = Clock.DeltaTime;
        }
    }

    /// <summary>
    /// Each row covers one second, so each expects 1 / 0.02 = 50 steps. Frames of 0.05 s need 2.5
    /// steps on average and frames of 0.01 s half a step, so the remainder must carry over between
    /// frames.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 50, 50)]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(0.05f, 20, 50)]
    [InlineData(0.01f, 100, 50)]
    public void Fixed_steps_follow_accumulated_time(float frameTime, int frames, int expectedSteps)
    {
        using var host = new TestHost(frameTime);
        var counter = new SceneObject("C").AddComponent<StepCounter>();
        host.Step(frames);
        Assert.Equal(expectedSteps, counter.Steps);
        Assert.Equal(0.02f, counter.LastStepDelta);
        Assert.Equal(frameTime * frames, Clock.Time, 3);
    }

    [Fact]
    public void Time_scale_scales_game_time_and_steps_but_not_real_time()
    {
        using var host = new TestHost(0.02f);
        var counter = new SceneObject("C").AddComponent<StepCounter>();
        Clock.TimeScale = 0.5f;
        // 100 frames of 0.02 s are 2 s of real time but 1 s of game time at half speed, and that
        // game time holds 50 steps.
        host.Step(100);
        Assert.Equal(1f, Clock.Time, 3);
        Assert.Equal(2f, Clock.RealTimeSinceStartup, 3);
        Assert.Equal(2f, Clock.UnscaledTime, 3);
        Assert.Equal(50, counter.Steps);
    }

    [Fact]
    public void A_stalled_frame_is_capped()
    {
        using var host = new TestHost(5f);
        var counter = new SceneObject("C").AddComponent<StepCounter>();
        host.Step();
        Assert.Equal(EngineClock.MaxFrameTime, Clock.DeltaTime, 4);
        // 16 steps cover 0.32 s, while the full 5 s would have needed 250.
        Assert.Equal(16, counter.Steps);
    }

    [Fact]
    public void Random_sequence_repeats_for_a_seed_and_respects_ranges()
    {
        Rng.Seed(7);
        var first = Enumerable.Range(0, 100).Select(_ => Rng.Range(0, 10)).ToArray();
        Rng.Seed(7);
        var second = Enumerable.Range(0, 100).Select(_ => Rng.Range(0, 10)).ToArray();
        Assert.Equal(first, second);
        // The upper bound of an integer range is excluded: Range(0, 10) gives 0 to 9, and the next
        // check expects all ten values among 100 draws.
        Assert.All(first, v => Assert.InRange(v, 0, 9));
        Assert.Equal(10, first.Distinct().Count());
        Assert.All(Enumerable.Range(0, 100), _ => Assert.InRange(Rng.Range(-2f, 3f), -2f, 3f));
        // An empty range returns its bound and does not throw.
        Assert.Equal(5, Rng.Range(5, 5));
    }
}
