/*
 * Checks that an allocation ledger attached to the player loop names the script callbacks that
 * allocate, with their calls and bytes, and leaves out those that do not. Three small scripts
 * provide the cases: one allocates every frame, one never does, and one does so in a trigger
 * callback. The ledger is attached after a few frames and told to stop recording later, so only
 * the frames in between count.
 */
using Engine.Physics;
using Engine.Testing;

namespace Engine.Tests.Loop;

public sealed class AllocationLedgerTests
{
    private sealed class Allocator : ScriptComponent
    {
        /// <summary>
        /// Keeping the array in a field lets it escape the method, so the allocation cannot be
        /// optimised away.
        /// </summary>
        public object? Kept;

        protected internal override void OnFrame() => Kept = new byte[1000];
    }

    private sealed class Quiet : ScriptComponent
    {
        public int Frames;

        protected internal override void OnFrame() => Frames++;
    }

    private sealed class PickUp : ScriptComponent
    {
        public List<string> Seen = new();

        /// <summary>
        /// Joining the strings allocates, which is what puts this callback in the ledger.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) => Seen.Add(other.Owner.Name + "!");
    }

    [Fact]
    public void Allocating_callbacks_are_named_with_their_bytes_and_quiet_ones_not_at_all()
    {
        using var host = new TestHost(0.02f);
        var ledger = new AllocationLedger();
        new SceneObject("A").AddComponent<Allocator>();
        new SceneObject("Q").AddComponent<Quiet>();
        var trigger = new SceneObject("Gold");
        trigger.AddComponent<SphereCollider>().IsTrigger = true;
        var pickUp = trigger.AddComponent<PickUp>();
        host.Step(3);

        host.Host.Loop.Allocations = ledger;
        var ball = new SceneObject("Ball");
        ball.AddComponent<SphereCollider>();
        // Without gravity the ball stays where it was made, overlapping the trigger, so it enters
        // exactly once.
        ball.AddComponent<RigidBody>().UseGravity = false;
        host.Step(5);
        ledger.Recording = false;
        host.Step(5);

        var sites = ledger.Sites();
        var allocator = Assert.Single(sites, s => s.Site.EndsWith("Allocator.OnFrame", StringComparison.Ordinal));
        // 13 frames ran in all, but only the five between attaching the ledger and switching
        // Recording off are counted.
        Assert.Equal(5, allocator.Calls);
        // Each call allocates 1000 bytes of data plus the array's header, hence the small
        // allowance above 5000.
        Assert.InRange(allocator.Bytes, 5 * 1000, 5 * 1100);
        Assert.Single(sites, s => s.Site.EndsWith("PickUp.OnTriggerEnter", StringComparison.Ordinal));
        Assert.Equal(["Ball!"], pickUp.Seen);
        Assert.DoesNotContain(sites, s => s.Site.Contains("Quiet", StringComparison.Ordinal));
    }
}
