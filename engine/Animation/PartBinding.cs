/*
 * Reads a transform's channel once through Capture and writes later values to it through Apply;
 * both take Turn as Euler angles, so Rest can itself be passed to Apply.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Animation;

/// <summary>One channel of one part that an animator drives, with the value it had when bound.</summary>
internal readonly record struct PartBinding(Transform Target, TrackChannel Channel, Vector3 Rest)
{
    public static PartBinding Capture(Transform target, TrackChannel channel) => new(target, channel, channel switch
    {
        TrackChannel.Move => target.LocalPosition,
        TrackChannel.Turn => target.LocalEulerAngles,
        _ => target.LocalScale,
    });

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Apply(Vector3 value)
    {
        // The binding can outlive its target's owner; the write is then skipped.
        if (Target.Owner.IsDestroyed)
            return;
        switch (Channel)
        {
            case TrackChannel.Move:
                Target.LocalPosition = value;
                break;
            case TrackChannel.Turn:
                Target.LocalRotation = EulerMath.FromEuler(value);
                break;
            // Scale lands here, as would an undefined channel value, matching the fallback arm in
            // Capture.
            default:
                Target.LocalScale = value;
                break;
        }
    }
}
