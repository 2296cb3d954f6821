/*
 * Checks how the camera director picks one virtual camera and moves the real main camera to its
 * pose. The constructor makes the tagged main camera, MakeVirtual adds virtual ones, and each host
 * step lets the director choose by priority, blend if the choice changed, and write position,
 * rotation and field of view to the main camera. The tests therefore change priorities, targets or
 * enabled states first, step, and then read the main camera. Follow and look-at targets, with or
 * without damping, are checked by the same route.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Testing;

namespace Engine.Tests.Cameras;

public sealed class CameraDirectorTests : IDisposable
{
    // 0.025 s frames: the default 0.5 s blend takes exactly 20 frames.
    private readonly TestHost _host = new(frameTime: 0.025f);
    private readonly Camera _main;

    /// <summary>
    /// The tag marks this camera as the main one, whose pose the tests read after each step.
    /// </summary>
    public CameraDirectorTests()
    {
        var obj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        _main = obj.AddComponent<Camera>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The component is enabled as soon as it is added, so the order of calls to this method
    /// decides ties between equal priorities. Position and rotation are given directly; a Follow or
    /// LookAt target set later takes over from them.
    /// </summary>
    private static VirtualCamera MakeVirtual(string name, int priority, Vector3 position, Vector3 euler, float fov = 60f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        var v = obj.AddComponent<VirtualCamera>();
        v.Priority = priority;
        v.FieldOfView = fov;
        return v;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_priority_switch_blends_the_main_camera_and_ends_exactly_on_the_new_pose()
    {
        var race = MakeVirtual("Race", int.MaxValue, new Vector3(0f, 2f, 0f), Vector3.Zero, fov: 60f);
        var finish = MakeVirtual("Finish", int.MinValue, new Vector3(10f, 2f, 20f), new Vector3(0f, 180f, 0f), fov: 40f);
        _host.Step();
        // The first camera chosen has nothing to blend from, so its pose is taken over at once;
        // the tolerance of 0 leaves no room for a partial blend.
        Near(race.Transform.Position, _main.Transform.Position, 0f);
        Assert.False(CameraDirector.Current.IsBlending);

        race.Priority = int.MinValue;
        finish.Priority = int.MaxValue;
        // Ten frames of 0.025 s are 0.25 s, half of the default blend, so position, rotation and
        // field of view should all be halfway: 60 and 40 degrees give 50.
        _host.Step(10);

        var director = CameraDirector.Current;
        Assert.Same(finish, director.Active);
        Assert.True(director.IsBlending);
        Near(new Vector3(5f, 2f, 10f), _main.Transform.Position);
        Assert.Equal(50f, _main.FieldOfView, 3);
        var halfway = Quaternion.Slerp(race.Transform.Rotation, finish.Transform.Rotation, 0.5f);
        // A quaternion and its negative describe the same rotation, so only the size of the dot
        // product counts; near 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(halfway, _main.Transform.Rotation)) > 0.9999f);

        _host.Step(10);

        Assert.False(director.IsBlending);
        // Compared without a tolerance: the finished blend must land on the target pose itself and
        // not on a rounded value close to it.
        Assert.Equal(finish.Transform.Position, _main.Transform.Position);
        Assert.Equal(finish.Transform.Rotation, _main.Transform.Rotation);
        Assert.Equal(40f, _main.FieldOfView);
    }

    [Fact]
    public void Swinging_between_two_cameras_aimed_at_one_target_keeps_the_target_in_the_middle_of_the_view()
    {
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(0f, 1f, 50f);
        var behind = MakeVirtual("Behind", int.MaxValue, Vector3.Zero, Vector3.Zero);
        // Both cameras aim at the same target from different sides, so the blend has to swing
        // around it. Blending position and rotation independently would not in general keep the
        // target centred on the way.
        behind.Follow = behind.LookAt = target;
        behind.FollowOffset = new Vector3(4f, 5f, -9f);
        var front = MakeVirtual("Front", int.MinValue, Vector3.Zero, Vector3.Zero);
        front.Follow = front.LookAt = target;
        front.FollowOffset = new Vector3(-2f, 3f, 7f);
        _host.Step();

        behind.Priority = int.MinValue;
        front.Priority = int.MaxValue;
        // These 20 frames cover the whole blend, so the aim is checked on every frame of it and
        // not just at its ends.
        for (var frame = 0; frame < 20; frame++)
        {
            _host.Step();
            var toTarget = Vector3.Normalize(target.Position - _main.Transform.Position);
            // The dot product of two unit vectors is the cosine of the angle between them; 0.9999
            // allows about 0.8 degrees.
            Assert.True(Vector3.Dot(toTarget, _main.Transform.Forward) > 0.9999f, $"frame {frame}: the target left the middle of the view");
        }
        Near(target.Position + front.FollowOffset, _main.Transform.Position);
    }

    [Fact]
    public void Ties_go_to_the_camera_enabled_last_and_disabling_the_chosen_one_falls_back()
    {
        var a = MakeVirtual("A", 5, new Vector3(1f, 0f, 0f), Vector3.Zero);
        var b = MakeVirtual("B", 5, new Vector3(2f, 0f, 0f), Vector3.Zero);
        _host.Step();
        // Equal priorities, and B was added and so enabled after A.
        Assert.Same(b, CameraDirector.Current.Active);
        Assert.Equal(b.Transform.Position, _main.Transform.Position);

        b.Owner.SetActive(false);
        // Falling back to A blends like any other switch, so the full 20 frames pass before the
        // pose is compared.
        _host.Step(20);

        Assert.Same(a, CameraDirector.Current.Active);
        Assert.Equal(a.Transform.Position, _main.Transform.Position);

        // A is enabled anew before B, so B is again the latest and wins. The order of the enabling
        // counts, not that of creation.
        a.Enabled = false;
        a.Enabled = true;
        b.Owner.SetActive(true);
        _host.Step();
        Assert.Same(b, CameraDirector.Current.Active);
    }

    [Fact]
    public void Following_without_damping_keeps_the_offset_and_faces_the_target()
    {
        var runner = new SceneObject("Runner");
        var v = MakeVirtual("Follow", 1, Vector3.Zero, Vector3.Zero);
        v.Follow = runner.Transform;
        v.LookAt = runner.Transform;
        v.FollowOffset = new Vector3(2f, 4f, -6f);
        v.LookAtOffset = new Vector3(0f, 1f, 0f);

        // The target moves before the first step; without damping the camera must reach the offset
        // in that same frame: Z is 30 - 6 = 24.
        runner.Transform.Position = new Vector3(0f, 0f, 30f);
        _host.Step();

        Near(new Vector3(2f, 4f, 24f), _main.Transform.Position);
        // The aim is the target's position plus LookAtOffset, one unit above the runner, seen from
        // the followed position.
        var toAim = Vector3.Normalize(new Vector3(0f, 1f, 30f) - new Vector3(2f, 4f, 24f));
        Near(toAim, _main.Transform.Forward);
        // The aimed point must also project to the middle of the screen, which checks the rotation
        // through the camera's own conversion.
        var screen = _main.WorldToScreenPoint(new Vector3(0f, 1f, 30f));
        Assert.Equal(Screen.Width / 2f, screen.X, 2);
        Assert.Equal(Screen.Height / 2f, screen.Y, 2);
    }

    [Fact]
    public void Position_damping_closes_part_of_the_gap_each_frame_and_settles_on_the_goal()
    {
        var runner = new SceneObject("Runner");
        var v = MakeVirtual("Follow", 1, Vector3.Zero, Vector3.Zero);
        v.Follow = runner.Transform;
        v.FollowOffset = Vector3.Zero;
        v.PositionDamping = 0.2f;
        _host.Step();
        // The camera has to rest at the origin before the runner jumps, so that the gap measured
        // next is exactly 10.
        Assert.Equal(Vector3.Zero, _main.Transform.Position);

        runner.Transform.Position = new Vector3(0f, 0f, 10f);
        _host.Step();
        var z = _main.Transform.Position.Z;
        // One 0.025 s frame with a 0.2 s time constant closes 1 - e^(-0.125) of the gap.
        Assert.Equal(10f * (1f - MathF.Exp(-0.125f)), z, 3);

        // 120 frames are 3 s, or 15 time constants, which leaves about 10 × e^(-15) = 0.000003
        // units, well inside the precision of the check.
        _host.Step(120);
        Assert.Equal(10f, _main.Transform.Position.Z, 3);
    }
}
