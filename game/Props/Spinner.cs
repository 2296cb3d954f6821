using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Game.Flow;

namespace Game.Props;

/// <summary>
/// Turns a course prop about the vertical axis on the physics step while the race runs, from the angle it was
/// authored at. The bars knock runners about, so where they stand must follow the race's own steps: the same
/// race meets them in the same place at any frame rate and however long the first stroke took to draw.
/// </summary>
public sealed class Spinner : ScriptComponent
{
    /// <summary>Degrees a second about the vertical axis; negative turns the other way.</summary>
    public float degreesPerSecond = 100f;

    private Vector3 _angle;

    protected override void OnFirstFrame() => _angle = Transform.EulerAngles;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnPhysicsStep()
    {
        if (GameManager.instance.gameState.Value != GameState.Playing)
            return;
        _angle.Y += degreesPerSecond * Clock.FixedDeltaTime;
        Transform.Rotation = EulerMath.FromEuler(_angle);
    }
}
