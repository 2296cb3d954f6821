/*
 * Checks on which frame R3's frame-based operators fire, and in what order within one frame. The
 * TestHost makes the engine's providers R3's defaults, and Step(n) runs n frames by hand, so exact
 * frame numbers can be expected. xUnit builds a new instance for each test, so the first step is
 * frame 1 again.
 */
using Engine.Reactive;
using Engine.Testing;
using R3;

namespace Engine.Tests.Reactive;

public sealed class FrameProviderTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_update_emits_once_per_frame_with_the_loop_frame_count()
    {
        var frames = new List<long>();
        var sub = Observable.EveryUpdate().Subscribe(_ => frames.Add(EngineReactive.FrameSource!.GetFrameCount()));

        _host.Step(3);
        sub.Dispose();
        _host.Step(2);

        Assert.Equal([1L, 2L, 3L], frames);
        // Disposing must also take the work item out of the frame source, or ended subscriptions
        // would pile up there.
        Assert.Equal(0, EngineReactive.FrameSource!.Count);
    }

    [Fact]
    public void Frame_delays_count_frames_and_yield_waits_for_the_next_tick()
    {
        var journal = new List<string>();
        _host.Step();
        using var delayed = Observable.Return(1).DelayFrame(3).Subscribe(_ => journal.Add($"delay@{Clock.FrameCount}"));
        using var timer = Observable.TimerFrame(2).Subscribe(_ => journal.Add($"timer@{Clock.FrameCount}"));
        using var next = Observable.NextFrame().Subscribe(_ => journal.Add($"next@{Clock.FrameCount}"));
        using var yielded = Observable.Yield(EngineReactive.TimeSource!, default).Subscribe(_ => journal.Add($"yield@{Clock.FrameCount}"));
        Assert.Empty(journal);

        _host.Step(5);

        // The subscriptions are made at frame 1, so a delay of n lands on 1 + n: TimerFrame(2) on
        // 3, DelayFrame(3) on 4. Yield goes through the time source and precedes NextFrame
        // although it was subscribed later.
        Assert.Equal(["yield@2", "next@2", "timer@3", "delay@4"], journal);
    }

    [Fact]
    public void Work_registered_during_a_tick_starts_on_the_next_frame_and_order_is_kept()
    {
        var journal = new List<string>();
        using var outer = Observable.EveryUpdate().Take(1).Subscribe(_ =>
        {
            journal.Add($"a@{Clock.FrameCount}");
            Observable.EveryUpdate().Take(1).Subscribe(_ => journal.Add($"c@{Clock.FrameCount}"));
        });
        using var second = Observable.EveryUpdate().Take(2).Subscribe(_ => journal.Add($"b@{Clock.FrameCount}"));

        _host.Step(3);

        // c is registered inside frame 1, so it waits for frame 2 and runs behind b, which
        // registered earlier.
        Assert.Equal(["a@1", "b@1", "b@2", "c@2"], journal);
    }

    [Fact]
    public void Disposing_the_host_restores_the_previous_defaults()
    {
        var frames = ObservableSystem.DefaultFrameProvider;
        var time = ObservableSystem.DefaultTimeProvider;
        Assert.IsType<EngineFrameProvider>(frames);
        Assert.IsType<GameTimeProvider>(time);

        // xUnit calls Dispose again after the test, so the host has to accept a second call.
        _host.Dispose();

        Assert.IsNotType<EngineFrameProvider>(ObservableSystem.DefaultFrameProvider);
        Assert.Same(TimeProvider.System, ObservableSystem.DefaultTimeProvider);
        Assert.Null(EngineReactive.FrameSource);
        Assert.Null(EngineReactive.TimeSource);
    }
}
