using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Cameras;

/// <summary>
/// A camera placement that the <see cref="CameraDirector"/> can give to the main camera. The enabled virtual
/// camera with the highest <see cref="Priority"/> is followed. With <see cref="Follow"/> set it keeps
/// <see cref="FollowOffset"/> (world axes) from that target, and with <see cref="LookAt"/> set it turns to
/// face that target plus <see cref="LookAtOffset"/>; otherwise its own transform's position and rotation
/// are used. It moves its own transform to the placement it computes.
/// </summary>
public sealed class VirtualCamera : Component
{
    private bool _snap = true;

    /// <summary>The highest priority among enabled virtual cameras wins; on a tie, the one enabled last.</summary>
    public int Priority { get; set; } = 10;

    /// <summary>Target whose position (plus <see cref="FollowOffset"/>) this camera keeps to; null to stay put.</summary>
    public Transform? Follow { get; set; }

    /// <summary>Target this camera faces; null to keep its own rotation.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>Offset from the follow target in world axes.</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 3f, -6f);

    /// <summary>Offset from the look-at target's position in world axes.</summary>
    public Vector3 LookAtOffset { get; set; }

    /// <summary>
    /// Time constant in seconds with which the position catches up with its goal: after that long about 63 %
    /// of the gap is closed. 0 snaps.
    /// </summary>
    public float PositionDamping { get; set; }

    /// <summary>Time constant in seconds with which the rotation catches up with its goal; 0 snaps.</summary>
    public float RotationDamping { get; set; }

    /// <summary>Vertical field of view in degrees given to a perspective main camera.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Orders ties in priority: higher for cameras enabled later.</summary>
    internal long EnableStamp { get; private set; }

    /// <summary>Brings the camera's transform to its goal placement, damped by <paramref name="deltaTime"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void UpdatePlacement(float deltaTime)
    {
        var snap = _snap;
        _snap = false;
        var t = Transform;
        if (Follow is { } follow && follow.Owner.IsLive())
        {
            var goal = follow.Position + FollowOffset;
            t.Position = snap ? goal : Vector3.Lerp(t.Position, goal, Catch(PositionDamping, deltaTime));
        }
        if (LookAt is { } lookAt && lookAt.Owner.IsLive())
        {
            var dir = lookAt.Position + LookAtOffset - t.Position;
            if (dir.LengthSquared() > 1e-12f)
            {
                var goal = EulerMath.LookRotation(dir, Vector3.UnitY);
                t.Rotation = snap ? goal : Quaternion.Slerp(t.Rotation, goal, Catch(RotationDamping, deltaTime));
            }
        }
    }

    internal CameraPose Pose => new(Transform.Position, Transform.Rotation, FieldOfView,
        LookAt is { } lookAt && lookAt.Owner.IsLive() ? lookAt.Position + LookAtOffset : null);

    protected internal override void OnEnabled()
    {
        _snap = true;
        EnableStamp = HostState.NextEnableStamp();
        CameraDirector.Current.Add(this);
    }

    protected internal override void OnDisabled()
    {
        if (EngineHost.IsRunning)
            EngineHost.Current.Loop.GetSystem<CameraDirector>()?.Remove(this);
    }

    /// <summary>Share of the remaining gap closed in <paramref name="dt"/> seconds with time constant <paramref name="damping"/>.</summary>
    private static float Catch(float damping, float dt) => damping > 0f ? 1f - MathF.Exp(-dt / damping) : 1f;
}
