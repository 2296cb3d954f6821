using System.Numerics;
using Engine.Physics;
using Engine.Testing;

namespace Engine.Tests.Physics;

/// <summary>
/// Steps in which pairs touch for the first time, a trigger is entered and bodies leave the world allocate
/// nothing once the world has once held as many contacts at a time: the physics library's records are sized ahead.
/// </summary>
public sealed class StepAllocationTests : IDisposable
{
    private const int Balls = 4;

    private readonly TestHost _host = new(frameTime: EngineClock.FixedStep);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void First_touches_a_trigger_enter_and_leaving_bodies_allocate_nothing_in_the_step()
    {
        // A first round on one pad, one ball through a trigger, brings the world's own per-step lists to more
        // contacts at a time than follow, and runs every code path once.
        var warmPad = Pad(new Vector3(-20, 0, 0), 10);
        var warm = Enumerable.Range(0, Balls + 2).Select(i => PhysicsScene.Ball(warmPad.Transform.Position + new Vector3(i * 1.2f - 3, 4f, 0))).ToArray();
        var warmTrigger = PhysicsScene.Trigger(warm[0].Transform.Position - new Vector3(0, 2, 0));
        var warmRecorder = warmTrigger.Owner.AddComponent<PhysicsRecorder>();
        _host.Step(120);
        Assert.Single(warmRecorder.Triggers);
        foreach (var ball in warm)
            SceneObject.Destroy(ball.Owner);
        _host.Step(2);

        var pads = Enumerable.Range(0, Balls).Select(i => Pad(new Vector3(i * 3, 0, 0), 1.5f)).ToArray();
        var trigger = PhysicsScene.Trigger(new Vector3(0, 1.5f, 0));
        var recorder = trigger.Owner.AddComponent<PhysicsRecorder>();
        recorder.Triggers.Capacity = Balls;
        var balls = pads.Select((pad, i) => PhysicsScene.Ball(pad.Transform.Position + new Vector3(0, 4 + i, 0))).ToArray();
        _host.Step();

        var before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(150);
        foreach (var ball in balls)
            SceneObject.Destroy(ball.Owner);
        _host.Step(2);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Single(recorder.Triggers);
        Assert.Equal(0, bytes);
    }

    private static BoxCollider Pad(Vector3 centre, float width)
    {
        var obj = new SceneObject("Pad");
        obj.Transform.Position = centre - new Vector3(0, 0.5f, 0);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, 1, width);
        return box;
    }
}
