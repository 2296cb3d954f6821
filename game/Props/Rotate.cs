using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

namespace Game.Props;

/// <summary>Keeps a prop spinning about the vertical axis at 100 degrees a second.</summary>
public sealed class Rotate : ScriptComponent
{
    /// <summary>The prop's current orientation, Euler angles in degrees.</summary>
    public Vector3 angle;

    protected override void OnFirstFrame() => angle = Transform.EulerAngles;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnFrame()
    {
        angle.Y += 100f * Clock.DeltaTime;
        Transform.Rotation = EulerMath.FromEuler(angle);
    }
}
