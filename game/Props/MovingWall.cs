using System.Numerics;
using Engine;
using Game.Flow;
using Game.Runners;

namespace Game.Props;

/// <summary>
/// A wall panel that slides across the course and back every <see cref="period"/> seconds, as wide as one lane:
/// a runner that reaches its plane while the panel covers its lane, below the panel's top, is knocked back, so a
/// well-timed hop, or one high enough to go over it, passes. The panel always leaves the lanes in turn, so
/// nobody is held for more than part of a period; the stuck hint's "taller" is true here. It acts on the physics
/// step, from the race's own step count, so replays meet it in the same place.
/// </summary>
public sealed class MovingWall : ScriptComponent
{
    /// <summary>Seconds for a trip across and back.</summary>
    public float period = 4f;

    /// <summary>Where in its trip the panel starts, 0 to 1 of <see cref="period"/>.</summary>
    public float phase;

    /// <summary>How far either side of its authored place the panel's centre slides, in metres.</summary>
    public float sweep = 1.3f;

    /// <summary>How far before the panel's plane a runner is caught, in metres.</summary>
    public float reach = 0.6f;

    /// <summary>Speed back along the course, in metres a second, of a runner knocked back.</summary>
    public float knockBack = 2f;

    private readonly List<InputBase> _runners = new();
    private Vector3 _start;
    private int _steps;

    protected override void OnFirstFrame()
    {
        _start = Transform.LocalPosition;
        Transform.Root.Owner.GetComponentsInChildren(_runners, false);
        Place();
    }

    protected override void OnPhysicsStep()
    {
        if (GameManager.instance.gameState.Value != GameState.Playing)
            return;
        _steps++;
        Place();
        var centre = Transform.Position;
        var size = Transform.LossyScale;
        var face = centre.Z - size.Z / 2f;
        var top = centre.Y + size.Y / 2f;
        foreach (var runner in _runners)
        {
            if (runner == null || runner.isFinish || runner.myRigidBody is not { } body)
                continue;
            var p = runner.Transform.Position;
            if (p.Z < face - reach || p.Z > face + size.Z || p.Y >= top)
                continue;
            var radius = runner.capsuleCollider?.Radius ?? 0.45f;
            if (MathF.Abs(p.X - centre.X) > size.X / 2f + radius)
                continue;
            runner.Transform.Position = p with { Z = face - reach };
            body.Velocity = body.Velocity with { Z = -knockBack };
        }
    }

    private void Place()
    {
        var turn = _steps * Clock.FixedDeltaTime / period + phase;
        Transform.LocalPosition = _start + new Vector3(sweep * MathF.Sin(2f * MathF.PI * turn), 0f, 0f);
    }
}
