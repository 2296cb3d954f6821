using System.Numerics;
using Engine;
using Game.Flow;
using Game.Runners;

namespace Game.Props;

/// <summary>
/// A sheer wall across one lane that a low jump cannot clear. A runner held against its face for
/// <see cref="patience"/> seconds of the race makes it sink into the ground at <see cref="sinkSpeed"/>, so no
/// shape is held there for ever: the right shape jumps it at once, the wrong one loses the wait. Its size is
/// its scale (a unit box), its lane the x range it covers; it moves on the physics step.
/// </summary>
public sealed class SinkingWall : ScriptComponent
{
    /// <summary>Seconds a runner must press against the face before the wall gives way.</summary>
    public float patience = 4f;

    /// <summary>Metres a second the wall sinks once it gives way.</summary>
    public float sinkSpeed = 1.5f;

    /// <summary>How far in front of the face a runner counts as pressing, in metres.</summary>
    public float reach = 1.2f;

    private readonly List<InputBase> _runners = new();
    private Vector3 _start;
    private float _pressed;
    private float _sunk;

    /// <summary>True once the wall has started to sink.</summary>
    public bool Sinking => _pressed >= patience;

    protected override void OnFirstFrame()
    {
        _start = Transform.LocalPosition;
        Transform.Root.Owner.GetComponentsInChildren(_runners, false);
    }

    protected override void OnPhysicsStep()
    {
        if (GameManager.instance.gameState.Value != GameState.Playing)
            return;
        var size = Transform.LossyScale;
        if (!Sinking)
        {
            if (AnyPressing(Transform.Position, size))
                _pressed += Clock.FixedDeltaTime;
            return;
        }
        if (_sunk >= size.Y)
            return;
        _sunk = MathF.Min(size.Y, _sunk + sinkSpeed * Clock.FixedDeltaTime);
        Transform.LocalPosition = _start - new Vector3(0f, _sunk, 0f);
    }

    private bool AnyPressing(Vector3 centre, Vector3 size)
    {
        var face = centre.Z - size.Z / 2f;
        var top = centre.Y + size.Y / 2f;
        foreach (var runner in _runners)
        {
            if (runner == null || runner.isFinish)
                continue;
            var p = runner.Transform.Position;
            // Bouncing in front of the face counts, whatever the height of each hop, until the runner is over it.
            if (MathF.Abs(p.X - centre.X) <= size.X / 2f && p.Z >= face - reach && p.Z <= face + 0.1f && p.Y < top + 2f)
                return true;
        }
        return false;
    }
}
