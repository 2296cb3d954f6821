/*
 * Checks the order in which a host's loop runs its systems. The theory touches six systems in
 * shuffled order through Touch, then compares the loop's type names with one fixed list. The
 * second test queues a call from a worker thread and steps once, to show that the dispatcher runs
 * it ahead of a custom system.
 */
using Engine.Assets;
using Engine.Cameras;
using Engine.Physics;
using Engine.Testing;
using Engine.UI;
using Engine.Web;

namespace Engine.Tests.Loop;

/// <summary>Loop systems run in the order of their slots, whatever code touched first.</summary>
public sealed class LoopSlotTests
{
    /// <summary>
    /// Touch has no case for the dispatcher, the two providers or the tween runner, so they must be
    /// in the loop without being touched. CustomSystem declares no slot of its own and is expected
    /// last.
    /// </summary>
    private static readonly string[] Expected =
    [
        nameof(MainThreadDispatcher), nameof(WebTransfers), "GameTimeProvider", "EngineFrameProvider", "TweenRunner",
        nameof(PhysicsWorld), nameof(AssetLoader), nameof(UISystem), nameof(CameraDirector), nameof(CustomSystem),
    ];

    [Theory]
    [InlineData("custom physics ui cameras assets network")]
    [InlineData("network assets cameras ui physics custom")]
    [InlineData("ui custom network physics cameras assets")]
    public void Systems_touched_in_any_order_run_in_the_same_fixed_order(string touches)
    {
        using var test = new TestHost();
        foreach (var touch in touches.Split(' '))
            Touch(test.Host, touch);

        Assert.Equal(Expected, test.Host.Loop.Systems.Select(s => s.GetType().Name));
        // The slots must already equal their own sorted copy, which ties the order to slot values
        // as well as to the names above.
        Assert.Equal(test.Host.Loop.Systems.Select(s => s.Slot).Order(), test.Host.Loop.Systems.Select(s => s.Slot));
    }

    [Fact]
    public void Calls_queued_from_another_thread_run_at_the_dispatch_slot_before_every_other_system()
    {
        using var test = new TestHost();
        var seen = new List<string>();
        var custom = new CustomSystem(() => seen.Add("custom"));
        test.Host.Loop.AddSystem(custom);
        var worker = new Thread(() => test.Host.Dispatcher.Enqueue(_ => seen.Add("queued"), null));
        worker.Start();
        // Joining before the count is read guarantees that the call is queued, and that it has not
        // run on the worker.
        worker.Join();

        Assert.Equal(1, test.Host.Dispatcher.PendingCount);
        test.Step();

        Assert.Equal(["queued", "custom"], seen);
        Assert.Equal(0, test.Host.Dispatcher.PendingCount);
    }

    private static void Touch(EngineHost host, string system)
    {
        switch (system)
        {
            case "physics":
                _ = PhysicsWorld.Current;
                break;
            case "ui":
                _ = UISystem.Current;
                break;
            case "cameras":
                _ = CameraDirector.Current;
                break;
            case "assets":
                _ = AssetLoader.Current;
                break;
            case "network":
                WebTransfers.For(host);
                break;
            default:
                // Any other word, here "custom", adds a system whose null callback makes
                // ProcessInput do nothing.
                host.Loop.AddSystem(new CustomSystem(null));
                break;
        }
    }

    private sealed class CustomSystem(Action? onInput) : ILoopSystem
    {
        public void ProcessInput() => onInput?.Invoke();
    }
}
