using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Rendering;

namespace Engine.Cameras;

/// <summary>
/// A view of the scene from its object's position, looking along the object's forward (+z) axis with +y up.
/// <para>
/// Spaces. World and view space are both left-handed: +x right, +y up, +z forward; in view space the camera
/// sits at the origin looking along +z, so a visible point has positive view z. Matrices use the
/// System.Numerics row-vector convention: <c>clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix)</c>.
/// Clip space is OpenGL's: after dividing by w, x and y run from −1 (left, bottom) to 1 (right, top) and z
/// from −1 (near plane) to 1 (far plane); w is the view z for perspective and 1 for orthographic.
/// A renderer built for right-handed worlds draws these matrices correctly but sees every triangle's winding
/// reversed: cull the other face, or mirror z in both model and view.
/// </para>
/// <para>Screen points are in pixels of <see cref="Screen"/> from the bottom-left corner, y up.</para>
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Tag of the camera that <see cref="Main"/> prefers.</summary>
    public const string MainCameraTag = "MainCamera";

    private const float DegToRad = MathF.PI / 180f;

    public CameraProjection Projection { get; set; } = CameraProjection.Perspective;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Distance of the near clipping plane.</summary>
    public float NearClip { get; set; } = 0.3f;

    /// <summary>Distance of the far clipping plane.</summary>
    public float FarClip { get; set; } = 1000f;

    public CameraClear Clear { get; set; } = CameraClear.Sky;

    /// <summary>Colour cleared to when <see cref="Clear"/> is <see cref="CameraClear.SolidColor"/>.</summary>
    public Color ClearColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Draw order: cameras with lower depth draw first.</summary>
    public float Depth { get; set; }

    /// <summary>Bit mask of the layers this camera draws; bit n is layer n. All layers by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? Main
    {
        get
        {
            var cameras = RenderRegistry.Cameras;
            for (var i = 0; i < cameras.Count; i++)
                if (cameras[i].Tag == MainCameraTag)
                    return cameras[i];
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => Screen.Aspect;

    /// <summary>True when this camera draws objects on <paramref name="layer"/>.</summary>
    public bool Sees(int layer) => (uint)layer < 32u && (CullingMask & (1 << layer)) != 0;

    /// <summary>World to view space (left-handed, camera at the origin looking along +z); scale is ignored.</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));

    /// <summary>View to OpenGL clip space for the current screen aspect; see the class remarks.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var near = NearClip;
            var far = FarClip;
            var depth = far - near;
            if (Projection == CameraProjection.Orthographic)
            {
                var halfHeight = OrthographicSize;
                return new Matrix4x4(
                    1f / (halfHeight * Aspect), 0, 0, 0,
                    0, 1f / halfHeight, 0, 0,
                    0, 0, 2f / depth, 0,
                    0, 0, -(far + near) / depth, 1);
            }
            var focal = 1f / TanHalfFov;
            return new Matrix4x4(
                focal / Aspect, 0, 0, 0,
                0, focal, 0, 0,
                0, 0, (far + near) / depth, 1,
                0, 0, -2f * far * near / depth, 0);
        }
    }

    /// <summary>
    /// Screen point of a world point: x and y in pixels from the bottom-left, z the distance in front of the
    /// camera along its forward axis (negative behind it). With perspective, a point level with the camera
    /// (z = 0) has no screen position and gets infinite or NaN x and y.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
        var (halfWidth, halfHeight) = HalfExtentAt(view.Z);
        var ndcX = view.X / halfWidth;
        var ndcY = view.Y / halfHeight;
        return new Vector3((ndcX * 0.5f + 0.5f) * Screen.Width, (ndcY * 0.5f + 0.5f) * Screen.Height, view.Z);
    }

    /// <summary>World point at a screen point whose z is the distance in front of the camera; the inverse of <see cref="WorldToScreenPoint"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var (halfWidth, halfHeight) = HalfExtentAt(screen.Z);
        var ndcX = screen.X / Screen.Width * 2f - 1f;
        var ndcY = screen.Y / Screen.Height * 2f - 1f;
        var view = new Vector3(ndcX * halfWidth, ndcY * halfHeight, screen.Z);
        return Transform.Position + Vector3.Transform(view, Transform.Rotation);
    }

    /// <summary>The ray from the near plane through a screen point, for picking.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var origin = ScreenToWorldPoint(new Vector3(screen, NearClip));
        if (Projection == CameraProjection.Orthographic)
            return new Ray(origin, Transform.Forward);
        var further = ScreenToWorldPoint(new Vector3(screen, NearClip + 1f));
        return new Ray(origin, Vector3.Normalize(further - origin));
    }

    protected internal override void OnEnabled() => RenderRegistry.Cameras.Add(this);

    protected internal override void OnDisabled() => RenderRegistry.Cameras.Remove(this);

    private float TanHalfFov => MathF.Tan(Math.Clamp(FieldOfView, 0.01f, 179.99f) * 0.5f * DegToRad);

    /// <summary>Half the width and height of the view, in world units, at a distance in front of the camera.</summary>
    private (float HalfWidth, float HalfHeight) HalfExtentAt(float distance)
    {
        var halfHeight = Projection == CameraProjection.Orthographic ? OrthographicSize : TanHalfFov * distance;
        return (halfHeight * Aspect, halfHeight);
    }
}
