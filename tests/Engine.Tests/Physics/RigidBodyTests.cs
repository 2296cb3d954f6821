/*
 * Checks how a RigidBody moves: falling and resting, kinematic switching, the force modes, sleep,
 * drag, frozen rotation, teleporting, disabling and refused input. Tests that need exact numbers
 * use PhysicsScene.Drifter, which has no gravity, so that velocity changes come only from what the
 * test applies. Expected values follow from the fixed step, which is also the host's frame time,
 * so one host step advances physics once. Tests of refused input open a LogRecorder first and then
 * check both the body's state and the logged errors.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Testing;
using Engine.Tests.Settings;

namespace Engine.Tests.Physics;

public sealed class RigidBodyTests : IDisposable
{
    private const float Step = EngineClock.FixedStep;
    private readonly TestHost _host = new(frameTime: Step);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The rest height is half the shape's height times the scale; for example, a capsule 2 high at
    /// scale 0.5 rests at 0.5. The sphere and box rows rely on the default radius of 0.5 and size
    /// of 1.
    /// </summary>
    public static TheoryData<string, float, float> RestingShapes => new()
    {
        // shape, object scale, expected height of the object's origin when resting on the ground
        { "sphere", 1f, 0.5f },
        { "sphere", 2f, 1f },
        { "box", 1f, 0.5f },
        { "box", 3f, 1.5f },
        { "capsule", 1f, 1f },
        { "capsule", 0.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(RestingShapes))]
    public void Falling_body_lands_on_static_box_and_rests(string shape, float scale, float restHeight)
    {
        PhysicsScene.Ground();
        var obj = new SceneObject("Faller");
        // The start is off the origin in x and z so that sideways drift, or a body reset to the
        // origin, would show in the checks below.
        obj.Transform.Position = new Vector3(1, 3, -2);
        obj.Transform.LocalScale = new Vector3(scale);
        switch (shape)
        {
            case "sphere":
                obj.AddComponent<SphereCollider>();
                break;
            case "box":
                obj.AddComponent<BoxCollider>();
                break;
            default:
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.5f;
                capsule.Height = 2f;
                break;
        }
        var body = obj.AddComponent<RigidBody>();
        // Frozen rotation keeps the sphere from rolling away and the capsule from falling over,
        // either of which would spoil the expected position.
        body.FreezeRotation = RotationAxes.All;

        _host.Step(150);

        Assert.Equal(restHeight, obj.Transform.Position.Y, 0.03f);
        Assert.Equal(1f, obj.Transform.Position.X, 0.01f);
        Assert.Equal(-2f, obj.Transform.Position.Z, 0.01f);
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
    }


    [Fact]
    public void Kinematic_body_stays_put_until_made_dynamic_then_falls()
    {
        var body = PhysicsScene.Ball(new Vector3(0, 5, 0));
        body.IsKinematic = true;
        _host.Step(20);
        // The comparison is exact because a kinematic body must not move at all, not even
        // slightly.
        Assert.Equal(5f, body.Transform.Position.Y);

        body.IsKinematic = false;
        _host.Step(10);

        Assert.True(body.Transform.Position.Y < 4.9f, $"y = {body.Transform.Position.Y}");
        // Ten steps last 0.2 s, so passing -1.5 takes a downward acceleration of more than 7.5; a
        // body that kept some of its kinematic state would miss it.
        Assert.True(body.Velocity.Y < -1.5f, $"vy = {body.Velocity.Y}");
    }

    [Fact]
    public void Making_a_moving_body_kinematic_stops_it()
    {
        var body = PhysicsScene.Drifter(Vector3.Zero, new Vector3(3, 0, 0));
        _host.Step(5);
        body.IsKinematic = true;
        // The position is read after the switch, so the check covers only the steps the body
        // spends as kinematic.
        var x = body.Transform.Position.X;
        _host.Step(5);
        Assert.Equal(x, body.Transform.Position.X);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Theory]
    [InlineData(ForceMode.Force, 2f, 0.2f)]        // Δv = F·dt/m = 20·0.02/2
    [InlineData(ForceMode.Acceleration, 2f, 0.4f)] // Δv = a·dt = 20·0.02
    public void Continuous_force_acts_over_the_next_step_only(ForceMode mode, float mass, float expected)
    {
        var body = PhysicsScene.Drifter(Vector3.Zero, Vector3.Zero);
        body.Mass = mass;
        _host.Step();

        body.AddForce(new Vector3(20, 0, 0), mode);
        // Continuous forces are stored until the next step, so the velocity is still unchanged
        // here.
        Assert.Equal(0f, body.Velocity.X);

        _host.Step();
        Assert.Equal(expected, body.Velocity.X, 1e-5f);

        _host.Step(3);
        // Three more steps must not add anything: the stored force is used up by one step.
        Assert.Equal(expected, body.Velocity.X, 1e-5f);
    }

    [Fact]
    public void Forces_added_before_one_step_add_up()
    {
        var body = PhysicsScene.Drifter(Vector3.Zero, Vector3.Zero);
        body.AddForce(new Vector3(0, 0, 10));
        body.AddForce(new Vector3(0, 5, 10));
        _host.Step();
        // The sum is (0, 5, 20); times 0.02 s and divided by the default mass of 1, it gives (0,
        // 0.1, 0.4).
        VectorAssert.Near(new Vector3(0, 0.1f, 0.4f), body.Velocity);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 4f, 1.5f)]        // Δv = J/m = 6/4
    [InlineData(ForceMode.VelocityChange, 4f, 6f)]
    public void Impulse_and_velocity_change_act_at_once(ForceMode mode, float mass, float expected)
    {
        var body = PhysicsScene.Drifter(Vector3.Zero, new Vector3(1, 0, 0));
        body.Mass = mass;
        body.AddForce(new Vector3(6, 0, 0), mode);
        // No step runs before this check. The change adds to the existing 1 unit/s, so the impulse
        // case gives 1 + 6/4 = 2.5 and the velocity change, which ignores mass, gives 7.
        Assert.Equal(1f + expected, body.Velocity.X, 1e-5f);
    }

    [Fact]
    public void Forces_on_a_kinematic_body_are_ignored()
    {
        var body = PhysicsScene.Ball(Vector3.Zero);
        body.IsKinematic = true;
        body.AddForce(new Vector3(100, 0, 0));
        body.AddForce(new Vector3(100, 0, 0), ForceMode.Impulse);
        _host.Step(3);
        // Neither the stored force nor the immediate impulse may move the body.
        Assert.Equal(Vector3.Zero, body.Transform.Position);
    }

    [Fact]
    public void Sleeping_body_wakes_for_a_force()
    {
        PhysicsScene.Ground();
        var body = PhysicsScene.Ball(new Vector3(0, 0.5f, 0));
        Assert.True(_host.RunUntil(() => body.IsSleeping, 300), "the ball never fell asleep");

        // The force has to survive until the step that wakes the body. Over one step it gives a
        // mass of 1 about 10 units/s upwards, which clears 0.6 within five steps.
        body.AddForce(new Vector3(0, 500, 0));
        _host.Step(5);

        Assert.True(body.Transform.Position.Y > 0.6f, $"y = {body.Transform.Position.Y}");
    }

    [Fact]
    public void Drag_slows_the_body_each_step_by_the_documented_factor()
    {
        var body = PhysicsScene.Drifter(Vector3.Zero, new Vector3(10, 0, 0));
        body.Drag = 5f;
        _host.Step(3);
        // With drag 5 and a step of 0.02 the factor is 0.9, so three steps take 10 down to 7.29.
        var factor = 1f - 5f * Step;
        Assert.Equal(10f * factor * factor * factor, body.Velocity.X, 1e-3f);
    }

    [Fact]
    public void Frozen_rotation_keeps_a_tilted_box_from_toppling()
    {
        PhysicsScene.Ground();
        // A box 2 high and 0.5 wide tips once it leans beyond about 0.24 rad, so 0.5 rad is sure
        // to topple the free one.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        var free = TiltedBox(new Vector3(-3, 1.5f, 0), tilt);
        var frozen = TiltedBox(new Vector3(3, 1.5f, 0), tilt);
        frozen.FreezeRotation = RotationAxes.All;

        _host.Step(150);

        Assert.True(Quaternion.Dot(frozen.Transform.Rotation, tilt) > 0.99999f, $"frozen turned to {frozen.Transform.Rotation}");
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.99 means about 0.28 rad. Abs is needed because q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(free.Transform.Rotation, tilt)) < 0.99f, "the free box should have toppled");
    }

    [Fact]
    public void Freezing_one_axis_keeps_the_others_free()
    {
        var body = PhysicsScene.Drifter(Vector3.Zero, Vector3.Zero);
        body.FreezeRotation = RotationAxes.X | RotationAxes.Z;
        body.AngularVelocity = new Vector3(2, 3, 4);
        // The frozen axes are removed when the value is set, before any step runs.
        Assert.Equal(new Vector3(0, 3, 0), body.AngularVelocity);
        _host.Step(10);
        var euler = body.Transform.EulerAngles;
        Assert.Equal(0f, euler.X, 1e-3f);
        Assert.Equal(0f, euler.Z, 1e-3f);
        // 3 rad/s for 0.2 s is 0.6 rad, about 34 degrees, so the bound of 10 is in degrees.
        Assert.True(MathF.Abs(euler.Y) > 10f, $"euler = {euler}");
    }

    [Fact]
    public void Transform_moved_by_code_teleports_the_body()
    {
        var body = PhysicsScene.Drifter(Vector3.Zero, new Vector3(1, 0, 0));
        _host.Step(5);
        body.Transform.Position = new Vector3(0, 10, 0);
        _host.Step();
        // The body had drifted to x = 0.1 before the move. Ending at one step's travel from 0
        // shows that the new position was taken over first and the kept velocity applied after it.
        VectorAssert.Near(new Vector3(Step, 10, 0), body.Transform.Position);
        Assert.Equal(1f, body.Velocity.X, 1e-5f);
    }

    [Fact]
    public void Body_keeps_its_velocity_while_disabled_and_goes_on_when_enabled()
    {
        var body = PhysicsScene.Drifter(Vector3.Zero, new Vector3(2, 0, 0));
        body.Enabled = false;
        _host.Step(5);
        Assert.Equal(Vector3.Zero, body.Transform.Position);
        body.Enabled = true;
        _host.Step(5);
        // Only the five enabled steps count: 2 * 5 * 0.02 = 0.2. The disabled ones must not be
        // caught up.
        Assert.Equal(2f * 5 * Step, body.Transform.Position.X, 1e-4f);
    }

    /// <summary>
    /// NaN has its own row because every ordered comparison with it is false, so a plain test for
    /// mass &lt;= 0 would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Invalid_mass_is_refused_with_an_error(float mass)
    {
        using var log = new LogRecorder();
        var body = PhysicsScene.Ball(Vector3.Zero);
        body.Mass = mass;
        // The body keeps its previous mass, here the default of 1.
        Assert.Equal(1f, body.Mass);
        Assert.Contains(log.Errors, e => e.Contains("Ball (RigidBody)") && e.Contains("mass"));
    }

    [Fact]
    public void Non_finite_force_is_refused_and_the_body_stays_sound()
    {
        using var log = new LogRecorder();
        var body = PhysicsScene.Drifter(Vector3.Zero, Vector3.Zero);
        body.AddForce(new Vector3(float.NaN, 0, 0));
        body.AddForce(new Vector3(float.PositiveInfinity, 0, 0), ForceMode.Impulse);
        _host.Step();
        // A NaN that got into the velocity would spread to the position on the next step, so the
        // refusal has to come before the value is stored.
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(2, log.Errors.Count(e => e.Contains("non-finite")));
    }

    private static RigidBody TiltedBox(Vector3 position, Quaternion rotation)
    {
        var obj = new SceneObject("Box");
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        // The box is tall and narrow so that a tilt makes it unstable; tilted by 0.5 rad at y =
        // 1.5, its lowest edge starts about 0.5 above the ground.
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 2f, 0.5f);
        return obj.AddComponent<RigidBody>();
    }
}
