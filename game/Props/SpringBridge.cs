using Engine;
using Game.Flow;
using Game.Runners;

namespace Game.Props;

/// <summary>
/// A long gap that only a shape long along the course crosses: over its <see cref="length"/> a runner whose
/// springs reach at least <see cref="span"/> metres from front to back rests on them, level with the rims, and
/// glides on at the speed it had; a shorter shape falls into the gap and climbs out at its far face. A stroke's
/// width sets that reach (the springs lie where the stroke's points are), so the gap makes width a gain. The
/// object stands at the near rim, at ground height; it acts on the physics step.
/// </summary>
public sealed class SpringBridge : ScriptComponent
{
    /// <summary>Length of the gap along the course, in metres, from this object.</summary>
    public float length = 8f;

    /// <summary>Shortest reach of a runner's springs along the course, in metres, that spans the gap.</summary>
    public float span = 1.6f;

    /// <summary>Slowest speed along the course, in metres a second, at which a runner is carried.</summary>
    public float minSpeed = 1f;

    private readonly List<InputBase> _runners = new();

    protected override void OnFirstFrame() => Transform.Root.Owner.GetComponentsInChildren(_runners, false);

    protected override void OnPhysicsStep()
    {
        if (GameManager.instance.gameState.Value != GameState.Playing)
            return;
        var rim = Transform.Position;
        foreach (var runner in _runners)
        {
            if (runner == null || runner.isFinish || runner.myRigidBody is not { } body)
                continue;
            var p = runner.Transform.Position;
            // Only a runner moving on at the rims' height is carried: one that has fallen in stays down, and one
            // that has come to a stop is let fall, so nobody is left resting over the gap.
            if (p.Z < rim.Z || p.Z > rim.Z + length || p.Y >= rim.Y || p.Y < rim.Y - 0.5f || body.Velocity.Z < minSpeed
                || SpringGeometry.Span(runner) < span)
                continue;
            runner.Transform.Position = p with { Y = rim.Y };
            if (body.Velocity.Y < 0f)
                body.Velocity = body.Velocity with { Y = 0f };
        }
    }
}
