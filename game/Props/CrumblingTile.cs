using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Flow;

namespace Game.Props;

/// <summary>
/// A floor tile over a pit that gives way <see cref="delay"/> seconds after a runner first lands on it: it
/// shakes meanwhile, then stops carrying anybody and drops. A quick, low hopper lands on it again before it
/// goes, or has already left it; a slow, high bouncer that comes down on a tile it touched a while ago falls
/// through into the pit. Nobody is held: the pit below leads on. It acts on the physics step.
/// </summary>
public sealed class CrumblingTile : BounceSurface
{
    /// <summary>Seconds from the first landing until the tile gives way.</summary>
    public float delay = 0.8f;

    /// <summary>How far it drops once gone, in metres, before it stops (out of sight in the pit).</summary>
    public float drop = 6f;

    private Vector3 _start;
    private int _steps = -1;
    private float _fall;
    private float _fallSpeed;

    /// <summary>True once the tile has given way.</summary>
    public bool Gone => _steps >= 0 && _steps * Clock.FixedDeltaTime >= delay - 1e-4f;

    protected override void OnFirstFrame() => _start = Transform.LocalPosition;

    public override void Landed(Runners.InputBase runner)
    {
        if (_steps < 0)
            _steps = 0;
    }

    protected override void OnPhysicsStep()
    {
        if (_steps < 0 || GameManager.instance.gameState.Value != GameState.Playing)
            return;
        if (!Gone)
        {
            _steps++;
            // A small shake that grows towards the moment it gives way.
            var shake = 0.04f * _steps * Clock.FixedDeltaTime / delay * ((_steps & 1) == 0 ? 1f : -1f);
            Transform.LocalPosition = _start + new Vector3(0f, shake, 0f);
            if (Gone && GetComponent<Collider>() is { } collider)
                collider.Enabled = false;
            return;
        }
        if (_fall >= drop)
            return;
        _fallSpeed += 9.81f * Clock.FixedDeltaTime;
        _fall = MathF.Min(drop, _fall + _fallSpeed * Clock.FixedDeltaTime);
        Transform.LocalPosition = _start - new Vector3(0f, _fall, 0f);
    }
}
