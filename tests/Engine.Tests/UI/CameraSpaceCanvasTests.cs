/*
 * Checks that a canvas placed in front of a camera is laid out where that camera sees it. For a
 * rectangle the tests compare two independent routes to the screen: the corners the UI reports
 * itself, and its world corners projected by the camera. If the routes part, the UI would be drawn
 * in one place and found by the camera in another. Further tests change camera, canvas and window
 * between queries, turn a pointer position into world space, and leave the camera out.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class CameraSpaceCanvasTests : IDisposable
{
    private readonly UIScene _scene = new(540, 960);

    public void Dispose() => _scene.Dispose();

    private static Camera UICamera(CameraProjection projection)
    {
        // The camera stands away from the origin and is turned by 10 degrees, so a canvas that
        // ignored its position or rotation would fail the comparisons.
        var obj = new SceneObject("UICamera");
        obj.Transform.Position = new Vector3(3f, 2f, -20f);
        obj.Transform.EulerAngles = new Vector3(0f, 10f, 0f);
        var camera = obj.AddComponent<Camera>();
        camera.Projection = projection;
        camera.OrthographicSize = 6f;
        return camera;
    }

    [Theory]
    [InlineData(CameraProjection.Orthographic)]
    [InlineData(CameraProjection.Perspective)]
    public void The_camera_sees_the_canvas_where_the_ui_draws_it(CameraProjection projection)
    {
        var camera = UICamera(projection);
        var canvas = _scene.Root();
        canvas.RenderMode = CanvasRenderMode.CameraSpace;
        canvas.Camera = camera;
        canvas.PlaneDistance = 50f;
        var scaler = canvas.Owner.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        // The anchors span the full width and the lower 33 percent of the height with no extra
        // size, so on a 960 pixel high window the top edge lies at 0.33 * 960 = 316.8.
        var area = UIScene.Rect("Area", canvas, new Vector2(0f, 0f), new Vector2(1f, 0.33f), Vector2.Zero);
        _scene.Host.Step();

        Span<Vector3> world = stackalloc Vector3[4];
        Span<Vector2> screen = stackalloc Vector2[4];
        area.GetWorldCorners(world);
        Assert.True(area.GetScreenCorners(screen));
        for (var i = 0; i < 4; i++)
        {
            var seen = camera.WorldToScreenPoint(world[i]);
            Assert.True(Vector2.Distance(screen[i], new Vector2(seen.X, seen.Y)) < 0.01f, $"corner {i}: drawn at {screen[i]}, seen at {seen}");
            // The Z of a screen point is its depth before the camera, so each corner must lie on
            // the plane at PlaneDistance, even with the camera turned.
            Assert.Equal(50f, seen.Z, 2);
        }
        // The lower third of the window, as laid out in reference pixels.
        Assert.Equal(0f, screen[0].X, 2);
        Assert.Equal(0f, screen[0].Y, 2);
        Assert.Equal(540f, screen[2].X, 2);
        Assert.Equal(316.8f, screen[2].Y, 2);
    }

    [Fact]
    public void The_canvas_follows_each_change_of_its_camera_and_the_window_between_queries()
    {
        var camera = UICamera(CameraProjection.Perspective);
        var canvas = _scene.Root();
        canvas.RenderMode = CanvasRenderMode.CameraSpace;
        canvas.Camera = camera;
        canvas.PlaneDistance = 50f;
        var area = UIScene.Rect("Area", canvas, new Vector2(0f, 0f), new Vector2(1f, 0.33f), Vector2.Zero);
        _scene.Host.Step();
        var parent = new SceneObject("Rig");
        // The changes add up, so their order matters: the rig becomes the parent before it moves,
        // and the orthographic size changes after the switch to that projection. The first entry
        // does nothing and checks the starting state.
        Action[] changes =
        [
            () => { },
            () => camera.Transform.Position += new Vector3(1f, -2f, 3f),
            () => camera.Transform.EulerAngles = new Vector3(5f, -20f, 0f),
            () => camera.FieldOfView = 40f,
            () => canvas.PlaneDistance = 30f,
            () => Screen.SetSize(720, 1280),
            () => camera.Transform.SetParent(parent.Transform),
            () => parent.Transform.Position = new Vector3(0f, 4f, 0f),
            () => camera.Projection = CameraProjection.Orthographic,
            () => camera.OrthographicSize = 9f,
        ];

        Span<Vector3> world = stackalloc Vector3[4];
        Span<Vector2> screen = stackalloc Vector2[4];
        for (var c = 0; c < changes.Length; c++)
        {
            // No host step follows a change. The corner queries themselves have to notice it, and
            // a cached layout would fail here.
            changes[c]();
            Assert.True(area.GetScreenCorners(screen));
            area.GetWorldCorners(world);
            for (var i = 0; i < 4; i++)
            {
                var seen = camera.WorldToScreenPoint(world[i]);
                Assert.True(Vector2.Distance(screen[i], new Vector2(seen.X, seen.Y)) < 0.05f, $"change {c}, corner {i}: drawn at {screen[i]}, seen at {seen}");
            }
            // Corner 2 is the top right one, so its X equals the window width: 540 at first, 720
            // after the resize.
            Assert.Equal(Screen.Width, screen[2].X, 2);
        }
    }

    [Fact]
    public void A_pointer_converted_by_an_orthographic_ui_camera_lands_on_the_ui_object_under_it()
    {
        var camera = UICamera(CameraProjection.Orthographic);
        var canvas = _scene.Root();
        canvas.RenderMode = CanvasRenderMode.CameraSpace;
        canvas.Camera = camera;
        // Both anchors are the same point, a quarter across and three quarters up: 0.25 * 540 =
        // 135 and 0.75 * 960 = 720, the pixel used for the pointer below.
        var marker = UIScene.Rect("Marker", canvas, new Vector2(0.25f, 0.75f), new Vector2(0.25f, 0.75f), new Vector2(10f, 10f));
        _scene.Host.Step();

        var pointer = camera.ScreenToWorldPoint(new Vector3(135f, 720f, 1f));
        // Both points are compared in the camera's own space and by X and Y alone. Their depths
        // differ, but under an orthographic projection depth does not shift a point sideways. In
        // world space the camera's turn would mix depth into X.
        var local = camera.Transform.InverseTransformPoint(pointer);
        var markerLocal = camera.Transform.InverseTransformPoint(marker.Transform.Position);

        // One pixel is 12 / 960 world units here; agree to well under a pixel.
        Assert.True(MathF.Abs(markerLocal.X - local.X) < 1e-3f, $"x: marker {markerLocal.X}, pointer {local.X}");
        Assert.True(MathF.Abs(markerLocal.Y - local.Y) < 1e-3f, $"y: marker {markerLocal.Y}, pointer {local.Y}");
    }

    [Fact]
    public void Without_a_camera_a_camera_space_canvas_is_placed_in_screen_space()
    {
        var canvas = _scene.Root();
        canvas.RenderMode = CanvasRenderMode.CameraSpace;
        // Anchors and pivot are all at the top right, so the position is the window's corner (540,
        // 960) whatever the size of the rectangle.
        var rect = UIScene.Rect("R", canvas, Vector2.One, Vector2.One, new Vector2(20f, 20f), Vector2.Zero, Vector2.One);
        _scene.Host.Step();

        // The canvas itself sits at the middle of the 540 x 960 window.
        Assert.Equal(new Vector3(270f, 480f, 0f), canvas.Transform.Position);
        Assert.Equal(new Vector3(540f, 960f, 0f), rect.Transform.Position);
    }
}
