/*
 * Copies vectors and quaternions across component by component, with no change of axes or scale,
 * and derives the spin between two unit orientations.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Conversions between the engine's math types and Jitter2's.</summary>
internal static class JitterMath
{
    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToEngine(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJitter(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToEngine(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>World angular velocity that turns <paramref name="from"/> into <paramref name="to"/> over <paramref name="dt"/>.</summary>
    public static Vector3 AngularVelocity(Quaternion from, Quaternion to, float dt)
    {
        // Conjugate inverts only a unit quaternion; multiplying on the left keeps the turn in
        // world axes.
        var delta = to * Quaternion.Conjugate(from);
        // A quaternion and its negation are the same rotation; W >= 0 picks the shorter way, at
        // most half a turn.
        if (delta.W < 0)
            delta = Quaternion.Negate(delta);
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        var sinHalf = axis.Length();
        // With almost no turn the axis is undefined and the division below would blow up.
        if (sinHalf < 1e-9f)
            return Vector3.Zero;
        // A quarter turn has sinHalf and W near 0.707, giving 2 · π/4 = π/2; over 0.02 s that is
        // about 78.5 rad/s.
        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return axis / sinHalf * (angle / dt);
    }
}
