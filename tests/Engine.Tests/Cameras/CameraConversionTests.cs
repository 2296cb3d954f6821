/*
 * Checks that a camera's conversions between world points, screen points, rays and matrices agree
 * with each other and with positions worked out by hand. MakeCamera places a camera with fixed
 * lens values, the test converts points, and Near compares the results within a tolerance. Screen
 * points are in pixels from the bottom left corner, with Z as the distance along the camera's
 * forward axis. The screen size is static state that the conversions depend on, so tests that need
 * a certain size set it first and Dispose puts 540 × 960 back.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Testing;

namespace Engine.Tests.Cameras;

public sealed class CameraConversionTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        // The size would otherwise carry over into later tests. The ray test below sets none
        // itself and picks a pixel that lies inside 540 × 960.
        Screen.SetSize(540, 960);
    }

    /// <summary>
    /// Both lens values are set whatever the projection: a vertical field of view of 50 degrees for
    /// perspective, and a half height of 4 units for orthographic. Tests may override them
    /// afterwards.
    /// </summary>
    private static Camera MakeCamera(CameraProjection projection, Vector3 position, Vector3 euler)
    {
        var obj = new SceneObject("Cam");
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        var camera = obj.AddComponent<Camera>();
        camera.Projection = projection;
        camera.FieldOfView = 50f;
        camera.OrthographicSize = 4f;
        return camera;
    }

    /// <summary>
    /// Compares by distance, not by component, since the conversions go through floating-point
    /// rotations and divisions. A tolerance of 0 would demand equal positions.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(CameraProjection.Perspective, 540, 960)]
    [InlineData(CameraProjection.Perspective, 1280, 720)]
    [InlineData(CameraProjection.Orthographic, 540, 960)]
    [InlineData(CameraProjection.Orthographic, 1280, 720)]
    public void World_and_screen_points_round_trip(CameraProjection projection, int width, int height)
    {
        Screen.SetSize(width, height);
        // Turned about all three axes and moved off the origin, so that a swapped axis or a wrong
        // rotation order cannot cancel out.
        var camera = MakeCamera(projection, new Vector3(1f, 4f, -6f), new Vector3(20f, 15f, 5f));
        Vector3[] worldPoints = [new(0f, 0f, 0f), new(3f, -1f, 8f), new(-2f, 5f, 20f), new(1f, 4.5f, -5f)];

        foreach (var world in worldPoints)
        {
            var screen = camera.WorldToScreenPoint(world);
            Near(world, camera.ScreenToWorldPoint(screen), 1e-3f);
        }

        // Two opposite corners and an inner point, at distances from 1 to 37.5. Going from screen
        // to world and back shows that Z survives as well as X and Y.
        Vector3[] screenPoints = [new(0f, 0f, 1f), new(width, height, 10f), new(width * 0.25f, height * 0.8f, 37.5f)];
        foreach (var screen in screenPoints)
            Near(screen, camera.WorldToScreenPoint(camera.ScreenToWorldPoint(screen)), 2e-3f);
    }

    [Theory]
    [InlineData(CameraProjection.Perspective, 540, 960)]
    [InlineData(CameraProjection.Orthographic, 1280, 720)]
    public void A_point_straight_ahead_is_the_screen_centre_at_its_distance(CameraProjection projection, int width, int height)
    {
        Screen.SetSize(width, height);
        var camera = MakeCamera(projection, new Vector3(2f, 3f, 4f), new Vector3(30f, 120f, 0f));
        // A point on the forward axis must land on the centre whatever the camera's rotation, and
        // its screen Z must be the 7.5 units walked.
        var ahead = camera.Transform.Position + camera.Transform.Forward * 7.5f;

        var screen = camera.WorldToScreenPoint(ahead);

        Near(new Vector3(width / 2f, height / 2f, 7.5f), screen, 1e-3f);
    }

    [Fact]
    public void Perspective_edges_of_the_view_are_the_screen_edges()
    {
        Screen.SetSize(1280, 720);
        var camera = MakeCamera(CameraProjection.Perspective, Vector3.Zero, Vector3.Zero);
        camera.FieldOfView = 90f;

        // With 90 degrees vertically, the top edge at distance d is d above the axis; the right edge d × aspect to the side.
        Near(new Vector3(640f, 720f, 10f), camera.WorldToScreenPoint(new Vector3(0f, 10f, 10f)), 1e-2f);
        // The aspect is 1280 / 720 = 1.78, so at distance 10 the right edge is 17.8 units to the
        // side. Height 0 gives the middle row, 360.
        Near(new Vector3(1280f, 360f, 10f), camera.WorldToScreenPoint(new Vector3(10f * 1280f / 720f, 0f, 10f)), 1e-2f);
        // The bottom left corner at distance 5 maps to pixel (0, 0), which also fixes Y as growing
        // upwards.
        Near(new Vector3(0f, 0f, 5f), camera.WorldToScreenPoint(new Vector3(-5f * 1280f / 720f, -5f, 5f)), 1e-2f);
    }

    [Fact]
    public void Orthographic_size_is_half_the_view_height_whatever_the_distance()
    {
        Screen.SetSize(540, 960);
        var camera = MakeCamera(CameraProjection.Orthographic, Vector3.Zero, Vector3.Zero);

        // The orthographic size of 4 comes from MakeCamera, so a point 4 units up lies on the top
        // edge. The next check repeats it at distance 50, where only Z may differ.
        Near(new Vector3(270f, 960f, 2f), camera.WorldToScreenPoint(new Vector3(0f, 4f, 2f)), 1e-3f);
        Near(new Vector3(270f, 960f, 50f), camera.WorldToScreenPoint(new Vector3(0f, 4f, 50f)), 1e-3f);
        // The half width is the half height times the aspect: 4 × 540 / 960 = 2.25 units reaches
        // the right edge at 540.
        Near(new Vector3(540f, 480f, 3f), camera.WorldToScreenPoint(new Vector3(4f * 540f / 960f, 0f, 3f)), 1e-3f);
    }

    [Theory]
    [InlineData(CameraProjection.Perspective)]
    [InlineData(CameraProjection.Orthographic)]
    public void Matrices_give_the_same_screen_points_and_map_near_and_far_to_minus_one_and_one(CameraProjection projection)
    {
        Screen.SetSize(1280, 720);
        var camera = MakeCamera(projection, new Vector3(1f, 2f, -3f), new Vector3(10f, -35f, 0f));
        // System.Numerics multiplies row vectors from the left, so the view matrix comes first.
        // Swapping the two would give a different transform.
        var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix;
        var world = new Vector3(2f, 1f, 9f);

        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        // Dividing by W gives -1 to 1 across the view; halving and adding 0.5 makes that 0 to 1,
        // and the screen size turns it into pixels. A clip value of 0 thus becomes 640 across.
        var fromMatrix = new Vector2((clip.X / clip.W * 0.5f + 0.5f) * 1280f, (clip.Y / clip.W * 0.5f + 0.5f) * 720f);
        var direct = camera.WorldToScreenPoint(world);
        Assert.True(Vector2.Distance(fromMatrix, new Vector2(direct.X, direct.Y)) < 1e-2f, $"{fromMatrix} vs {direct}");

        var t = camera.Transform;
        // The clip distances are measured along the forward axis, so these two points lie exactly
        // on the near and far planes.
        var nearClip = Vector4.Transform(new Vector4(t.Position + t.Forward * camera.NearClip, 1f), viewProjection);
        var farClip = Vector4.Transform(new Vector4(t.Position + t.Forward * camera.FarClip, 1f), viewProjection);
        Assert.Equal(-1f, nearClip.Z / nearClip.W, 3);
        Assert.Equal(1f, farClip.Z / farClip.W, 3);
        // The depth ratio alone would be the same if both Z and W changed sign, so the sign of W
        // is checked separately.
        Assert.True(nearClip.W > 0f);
    }

    [Theory]
    [InlineData(CameraProjection.Perspective)]
    [InlineData(CameraProjection.Orthographic)]
    public void A_ray_through_a_pixel_passes_through_the_world_points_under_it(CameraProjection projection)
    {
        var camera = MakeCamera(projection, new Vector3(0f, 5f, -10f), new Vector3(25f, 10f, 0f));
        var pixel = new Vector2(100f, 700f);

        var ray = camera.ScreenPointToRay(pixel);

        Assert.Equal(1f, ray.Direction.Length(), 4);
        var target = camera.ScreenToWorldPoint(new Vector3(pixel, 12f));
        // The direction has length 1, so this dot product is the distance along the ray to the
        // spot nearest the target. The ray passes through the target only if that spot coincides
        // with it.
        var along = Vector3.Dot(target - ray.Origin, ray.Direction);
        Near(target, ray.GetPoint(along), 1e-3f);
        // The middle of the screen looks straight ahead in both projections.
        var centre = camera.ScreenPointToRay(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        Near(camera.Transform.Forward, centre.Direction, 1e-4f);
    }
}
