/*
 * Checks what a TimeLedger attached to the loop charges to script callbacks, using one script that
 * sleeps and one that does nothing.
 */
using Engine.Testing;

namespace Engine.Tests.Loop;

public sealed class TimeLedgerTests
{
    private sealed class Sleeper : ScriptComponent
    {
        protected internal override void OnFrame() => Thread.Sleep(2);
    }

    private sealed class Quiet : ScriptComponent
    {
        protected internal override void OnLateFrame()
        {
        }
    }

    [Fact]
    public void Each_callback_is_charged_its_calls_and_at_least_the_time_it_took_while_recording()
    {
        using var host = new TestHost(0.02f);
        new SceneObject("S").AddComponent<Sleeper>();
        new SceneObject("Q").AddComponent<Quiet>();
        host.Step(2);

        // The two steps before this are not charged because no ledger is attached, and the three
        // after Recording goes false are not either, which leaves 5 calls.
        var ledger = new TimeLedger();
        host.Host.Loop.Times = ledger;
        host.Step(5);
        ledger.Recording = false;
        host.Step(3);

        var sites = ledger.Sites();
        var sleeper = Assert.Single(sites, s => s.Site.EndsWith("Sleeper.OnFrame", StringComparison.Ordinal));
        Assert.Equal(5, sleeper.Calls);
        // Five sleeps of 2 ms give the 10 ms floor.
        Assert.True(sleeper.Time >= TimeSpan.FromMilliseconds(10), $"charged {sleeper.Time}");
        Assert.Equal(5, Assert.Single(sites, s => s.Site.EndsWith("Quiet.OnLateFrame", StringComparison.Ordinal)).Calls);
        // The costlier callback is expected first in the list.
        Assert.Equal(sleeper, sites[0]);
    }
}
