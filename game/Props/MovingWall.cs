using System.Numerics;
using Engine;
using Game.Flow;
using Game.Runners;

namespace Game.Props;

/// <summary>
/// A wall panel that slides across the course and back every <see cref="period"/> seconds, as wide as one lane:
/// a runner that reaches its plane while the panel covers its lane, below the panel's top, is knocked back, so a
/// well-timed hop, or one high enough to go over it, passes; the stuck hint's "taller" is true here. Like a
/// sinking wall it holds nobody for ever: <see cref="patience"/> seconds after it first knocks a runner back it
/// sinks into the ground. It acts on the physics step, from the race's own step count, so replays meet it in
/// the same place.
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

    /// <summary>Seconds from the first runner it knocks back until the panel gives way.</summary>
    public float patience = 6f;

    /// <summary>Metres a second the panel sinks once it gives way.</summary>
    public float sinkSpeed = 1.5f;

    private readonly List<InputBase> _runners = new();
    private Vector3 _start;
    private int _steps;
    private float _held = -1f;
    private float _sunk;

    /// <summary>True once the panel has given way and no longer stops anybody.</summary>
    public bool GaveWay => _held >= patience;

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
        if (_held >= 0f)
            _held += Clock.FixedDeltaTime;
        if (GaveWay)
            _sunk = MathF.Min(Transform.LossyScale.Y, _sunk + sinkSpeed * Clock.FixedDeltaTime);
        Place();
        if (GaveWay)
            return;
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
            if (_held < 0f)
                _held = 0f;
            runner.Transform.Position = p with { Z = face - reach };
            body.Velocity = body.Velocity with { Z = -knockBack };
        }
    }

    private void Place()
    {
        var turn = _steps * Clock.FixedDeltaTime / period + phase;
        Transform.LocalPosition = _start + new Vector3(sweep * MathF.Sin(2f * MathF.PI * turn), -_sunk, 0f);
    }
}
