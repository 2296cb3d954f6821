/*
 * Checks that R3 timers run on game time, which moves only when the host steps a frame, and not on
 * the wall clock. Tests subscribe, step to the frame just before the due time, assert silence,
 * then step once more and assert the firing. Unless a test sets FrameTime, a frame lasts 1/60 s,
 * so 60 steps make one second. PendingCount on the time source shows whether ended timers have
 * left it.
 */
using Engine.Reactive;
using Engine.Testing;
using R3;

namespace Engine.Tests.Reactive;

public sealed class GameTimeProviderTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(1f / 60f, 60)]
    [InlineData(0.01f, 100)]
    public void Timer_fires_on_the_frame_that_reaches_one_second_and_not_before(float frameTime, int frames)
    {
        _host.FrameTime = frameTime;
        var viaDefault = 0;
        var viaProvider = 0;
        using var a = Observable.Timer(TimeSpan.FromSeconds(1)).Subscribe(_ => viaDefault++);
        using var b = Observable.Timer(TimeSpan.FromSeconds(1), EngineReactive.TimeSource!).Subscribe(_ => viaProvider++);

        // One frame short of a second: 59 of 60, or 99 of 100. The summed float frame times must
        // neither fire early here nor miss the next step through rounding.
        _host.Step(frames - 1);
        Assert.Equal((0, 0), (viaDefault, viaProvider));
        _host.Step();
        Assert.Equal((1, 1), (viaDefault, viaProvider));
        _host.Step(120);
        Assert.Equal((1, 1), (viaDefault, viaProvider));
        Assert.Equal(0, EngineReactive.TimeSource!.PendingCount);
    }

    /// <summary>
    /// Game time per frame is the scale times 1/60 s: at scale 2, 30 frames make one second, and at
    /// 0.5 it takes 120.
    /// </summary>
    [Theory]
    [InlineData(2f, 30)]
    [InlineData(0.5f, 120)]
    public void Timer_runs_on_scaled_game_time(float scale, int frames)
    {
        Clock.TimeScale = scale;
        var fired = 0;
        using var _ = Observable.Timer(TimeSpan.FromSeconds(1)).Subscribe(_ => fired++);

        _host.Step(frames - 1);
        Assert.Equal(0, fired);
        _host.Step();
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Time_scale_zero_freezes_timers_until_time_moves_again()
    {
        var fired = 0;
        using var _ = Observable.Timer(TimeSpan.FromSeconds(1)).Subscribe(_ => fired++);
        _host.Step(30);
        Clock.TimeScale = 0f;

        // 600 frames would be ten seconds at scale 1, yet the clock has to stay at the 0.5 s
        // reached before the freeze.
        _host.Step(600);
        Assert.Equal(0, fired);
        Assert.Equal(0.5, EngineReactive.TimeSource!.Seconds, 4);

        Clock.TimeScale = 1f;
        // Half a second is still owed, which is 30 frames: 29 must not be enough.
        _host.Step(29);
        Assert.Equal(0, fired);
        _host.Step();
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Interval_fires_once_per_period_and_stops_when_disposed()
    {
        var ticks = 0;
        var sub = Observable.Interval(TimeSpan.FromSeconds(0.5)).Subscribe(_ => ticks++);

        _host.Step(29);
        Assert.Equal(0, ticks);
        _host.Step();
        Assert.Equal(1, ticks);
        // The period is 30 frames, so ticks fall on frames 30, 60 and 90, the last being the frame
        // reached here.
        _host.Step(60);
        Assert.Equal(3, ticks);

        sub.Dispose();
        _host.Step(60);
        Assert.Equal(3, ticks);
        Assert.Equal(0, EngineReactive.TimeSource!.PendingCount);
    }

    [Fact]
    public void Timers_due_in_the_same_frame_fire_in_due_order()
    {
        var order = new List<string>();
        using var late = Observable.Timer(TimeSpan.FromSeconds(0.110)).Subscribe(_ => order.Add("late"));
        using var early = Observable.Timer(TimeSpan.FromSeconds(0.105)).Subscribe(_ => order.Add("early"));

        // Frame 6 ends at 0.100 s and frame 7 at about 0.117 s, so both timers come due in frame
        // 7. The later one is subscribed first, so firing in order of registration would fail.
        _host.Step(7);

        Assert.Equal(["early", "late"], order);
    }

    [Fact]
    public void Timer_made_from_a_timer_callback_counts_from_that_moment()
    {
        var frames = new List<int>();
        using var chain = Observable.Timer(TimeSpan.FromSeconds(0.5))
            .SelectMany(_ =>
            {
                frames.Add(Clock.FrameCount);
                return Observable.Timer(TimeSpan.Zero);
            })
            .Subscribe(_ => frames.Add(Clock.FrameCount));

        _host.Step(40);

        // Half a second is frame 30. The zero timer made in that callback has to wait for frame 31
        // and not fire within the same tick.
        Assert.Equal([30, 31], frames);
    }

    [Fact]
    public void Timestamps_follow_game_time()
    {
        var provider = EngineReactive.TimeSource!;
        var start = provider.GetTimestamp();
        var startUtc = provider.GetUtcNow();

        _host.Step(60);

        Assert.Equal(1.0, provider.GetElapsedTime(start).TotalSeconds, 4);
        Assert.Equal(1.0, (provider.GetUtcNow() - startUtc).TotalSeconds, 4);
    }

    [Fact]
    public void A_throwing_subscriber_is_logged_and_other_timers_still_fire()
    {
        using var log = new LogRecorder();
        var fired = 0;
        // Both timers are due at the same moment and the throwing one is registered first, so its
        // exception would stop the other if it escaped the tick.
        using var bad = Observable.Timer(TimeSpan.FromSeconds(0.1)).Subscribe(_ => throw new InvalidOperationException("boom"));
        using var good = Observable.Timer(TimeSpan.FromSeconds(0.1)).Subscribe(_ => fired++);

        _host.Step(10);

        Assert.Equal(1, fired);
        Assert.Contains(log.Exceptions, m => m.Contains("boom"));
    }
}
