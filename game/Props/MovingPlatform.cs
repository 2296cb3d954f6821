using System.Numerics;
using Engine;
using Game.Flow;

namespace Game.Props;

/// <summary>
/// Carries a course piece back and forth between where it was authored and that place plus <see cref="travel"/>,
/// easing at both ends, on the physics step while the race runs. Moved on the step, the engine turns the motion
/// into a velocity that carries runners standing on it, and the race meets it in the same place at any frame rate.
/// </summary>
public sealed class MovingPlatform : ScriptComponent
{
    /// <summary>The far end of the motion, relative to the start.</summary>
    public Vector3 travel = new(0f, 0f, 3f);

    /// <summary>Seconds for a trip there and back.</summary>
    public float period = 4f;

    /// <summary>Where in its trip the piece starts, 0 to 1 of <see cref="period"/>.</summary>
    public float phase;

    private Vector3 _start;
    private int _steps;

    protected override void OnFirstFrame() => _start = Transform.LocalPosition;

    protected override void OnPhysicsStep()
    {
        if (GameManager.instance.gameState.Value != GameState.Playing || !(period > 0f))
            return;
        _steps++;
        var turn = _steps * Clock.FixedDeltaTime / period + phase;
        var k = 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * turn);
        Transform.LocalPosition = _start + travel * k;
    }
}
