/*
 * Checks how R3's frame and time sources follow the engine loop. Subscriptions are made between
 * steps or inside a tick, and journals record the frame in which each one fires. The last two
 * tests read R3's process-wide defaults, which must resolve to the host running on the calling
 * thread and fall back to the system clock once that host is disposed.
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
        // Disposing the subscription must also remove its work from the frame source, not just
        // silence it.
        Assert.Equal(0, EngineReactive.FrameSource!.Count);
    }

    [Fact]
    public void Frame_delays_count_frames_and_yield_waits_for_the_next_tick()
    {
        var journal = new List<string>();
        // Subscribing after frame 1 makes the delays visible: a timer of 2 frames fires at 1 + 2 =
        // 3 and a delay of 3 at 4.
        _host.Step();
        using var delayed = Observable.Return(1).DelayFrame(3).Subscribe(_ => journal.Add($"delay@{Clock.FrameCount}"));
        using var timer = Observable.TimerFrame(2).Subscribe(_ => journal.Add($"timer@{Clock.FrameCount}"));
        using var next = Observable.NextFrame().Subscribe(_ => journal.Add($"next@{Clock.FrameCount}"));
        using var yielded = Observable.Yield(EngineReactive.TimeSource!, default).Subscribe(_ => journal.Add($"yield@{Clock.FrameCount}"));
        Assert.Empty(journal);

        _host.Step(5);

        // Yield comes before next in the same frame although it was subscribed later, because it
        // runs on the time source and not the frame source.
        Assert.Equal(["yield@2", "next@2", "timer@3", "delay@4"], journal);
    }

    [Fact]
    public void Work_registered_during_a_tick_starts_on_the_next_frame_and_order_is_kept()
    {
        var journal = new List<string>();
        using var outer = Observable.EveryUpdate().Take(1).Subscribe(_ =>
        {
            journal.Add($"a@{Clock.FrameCount}");
            // Registered while frame 1 is being ticked, so it first fires in frame 2, after b,
            // which was registered earlier.
            Observable.EveryUpdate().Take(1).Subscribe(_ => journal.Add($"c@{Clock.FrameCount}"));
        });
        using var second = Observable.EveryUpdate().Take(2).Subscribe(_ => journal.Add($"b@{Clock.FrameCount}"));

        _host.Step(3);

        Assert.Equal(["a@1", "b@1", "b@2", "c@2"], journal);
    }

    [Fact]
    public void R3s_defaults_reach_the_running_hosts_sources_and_after_its_disposal_the_system_clock()
    {
        _host.Step(3);
        Assert.Equal(3, ObservableSystem.DefaultFrameProvider.GetFrameCount());
        Assert.Equal(EngineReactive.TimeSource!.GetTimestamp(), ObservableSystem.DefaultTimeProvider.GetTimestamp());
        // The two clocks tick at different frequencies, so the frequency check after disposal can
        // tell which one is in use.
        Assert.NotEqual(TimeProvider.System.TimestampFrequency, ObservableSystem.DefaultTimeProvider.TimestampFrequency);

        // The class's own Dispose calls this again after the test, so the host must accept being
        // disposed twice.
        _host.Dispose();

        Assert.Null(EngineReactive.FrameSource);
        Assert.Null(EngineReactive.TimeSource);
        Assert.Equal(TimeProvider.System.TimestampFrequency, ObservableSystem.DefaultTimeProvider.TimestampFrequency);
    }

    [Fact]
    public void Two_hosts_on_two_threads_each_count_their_own_frames_through_R3s_default()
    {
        var counts = new long[2];
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            using var other = new TestHost();
            other.Step(10 + i);
            // Read while the thread's own host is still alive. Each thread writes its own element,
            // and the joins below come before the array is read.
            counts[i] = ObservableSystem.DefaultFrameProvider.GetFrameCount();
        })).ToList();
        // Keeps the new threads from inheriting this test's execution context, and with it any
        // async-local state.
        using (ExecutionContext.SuppressFlow())
            threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.Equal([10L, 11L], counts);
        // This test's host never stepped, so 0 shows that the other hosts' frames did not leak
        // into it.
        Assert.Equal(0, ObservableSystem.DefaultFrameProvider.GetFrameCount());
    }
}
