/*
 * Checks the conversions in GTransform between world and screen space, using one camera on a
 * screen of known size. The constructor sets the size before the camera is created, and Dispose
 * puts the old one back, since Screen is shared static state. A last test covers FixShader
 * registration.
 */
using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Testing;
using OxBasic.Common;

namespace Framework.Tests.Tools;

/// <summary>World and screen conversions through a perspective camera on a 540×960 screen.</summary>
public sealed class ScreenSpaceTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the size before SetSize
    /// changes it.
    /// </summary>
    private readonly (int W, int H) _screenBefore = (Screen.Width, Screen.Height);
    private readonly TestHost _host = new();
    private readonly Camera _cam;

    public ScreenSpaceTests()
    {
        Screen.SetSize(540, 960);
        _cam = new SceneObject("Cam").AddComponent<Camera>();
    }

    public void Dispose()
    {
        _host.Dispose();
        Screen.SetSize(_screenBefore.W, _screenBefore.H);
    }

    [Fact]
    public void One_world_unit_at_distance_10_covers_the_screen_height_over_twice_tan_30_degrees_times_10()
    {
        // At distance 10 the view is 2 · tan 30° · 10 ≈ 11.55 units high, giving about 83.1 pixels
        // per unit. The point lies off centre because only its depth should count.
        var expected = 960f / (2f * MathF.Tan(MathF.PI / 6f) * 10f);

        Assert.Equal(expected, GTransform.World2ScreenScale(new Vector3(2, -1, 10), _cam), 3);
    }

    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(3f, 2f, 25f)]
    [InlineData(-4f, 1f, 4f)]
    public void Screen2WorldScale_is_the_reciprocal_of_World2ScreenScale_at_the_matching_world_point(float x, float y, float z)
    {
        _cam.Transform.Position = new Vector3(1, 2, -3);
        _cam.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f);
        // The point is given in camera space, so z is its depth in front of the camera however the
        // camera is moved and turned.
        var world = _cam.Transform.TransformPoint(new Vector3(x, y, z));

        var screen = GTransform.World2ScreenPos(world, _cam);

        Assert.Equal(z, screen.Z, 3);
        Assert.True(Vector3.Distance(world, GTransform.Screen2WorldPos(screen, _cam)) < 1e-3f);
        Assert.Equal(1f / GTransform.World2ScreenScale(world, _cam), GTransform.Screen2WorldScale(screen, _cam), 5);
    }

    [Fact]
    public void FixShader_registration_adds_nothing_on_the_desktop()
    {
        var obj = new SceneObject("Shaded");

        FixShader.Register(obj);

        Assert.Null(obj.GetComponent<FixShader>());
    }
}
