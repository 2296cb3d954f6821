/*
 * Exercises the static physics queries, sphere overlaps and raycasts, against small scenes built
 * in a fresh host for each test case. The cases cover layer masks, trigger handling, buffer
 * limits, exact shape tests, allocation and bad arguments. Most scenes are queried without a step
 * first, so colliders must be visible to queries as soon as they are added. Runner and Probe
 * reproduce a character's ground check for the layer test.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Testing;
using Engine.Tests.Settings;
namespace Engine.Tests.Physics;

using Physics = Engine.Physics.Physics;

public sealed class QueryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so this host exists before the test body adds
    /// objects and is disposed after it.
    /// </summary>
    private readonly TestHost _host = new(frameTime: EngineClock.FixedStep);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Ground_probe_that_ignores_the_character_layer_finds_ground_but_not_another_character()
    {
        var character = Layers.GetOrAdd("Character");
        var ground = PhysicsScene.Ground();
        var onGround = Runner(new Vector3(0, 0, 0), character);
        var onTop = Runner(new Vector3(5, 2, 0), character);
        Runner(new Vector3(5, 0, 0), character);
        // All bits are set except the character layer's, so the probe sees the ground but no
        // runner.
        var mask = ~(1 << character);
        var buffer = new Collider[1];

        Assert.Equal(1, Probe(onGround, buffer, mask));
        Assert.Same(ground, buffer[0]);

        Assert.Equal(0, Probe(onTop, buffer, mask));
        // The runner's own capsule and the one beneath it both overlap this probe, and the buffer
        // holds one, so the check below looks at the layer and not at which collider came back.
        Assert.Equal(1, Probe(onTop, buffer, Physics.AllLayers));
        Assert.Equal(character, buffer[0].Owner.Layer);
    }

    [Theory]
    [InlineData(true, TriggerQuery.UseGlobal, 1)]
    [InlineData(false, TriggerQuery.UseGlobal, 0)]
    [InlineData(true, TriggerQuery.Ignore, 0)]
    [InlineData(false, TriggerQuery.Collide, 1)]
    public void Queries_report_triggers_as_asked(bool globalSetting, TriggerQuery query, int expected)
    {
        // Confirms the starting value before changing it. UseGlobal follows this setting, while
        // Ignore and Collide override it, as the last two cases show.
        Assert.True(Physics.QueriesHitTriggers);
        Physics.QueriesHitTriggers = globalSetting;
        PhysicsScene.Trigger(Vector3.Zero);
        var buffer = new Collider[2];

        Assert.Equal(expected, Physics.OverlapSphere(Vector3.Zero, 0.2f, buffer, Physics.AllLayers, query));
        // The ray passes through the same trigger, so it must hit exactly when the overlap counts
        // 1.
        Assert.Equal(expected == 1, Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, out _, Physics.AllLayers, query));
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(5, 3)]
    [InlineData(0, 0)]
    public void Overlap_fills_at_most_the_buffer(int bufferLength, int expected)
    {
        // The triggers sit at x = 0, 0.5 and 1, all within reach of the sphere below. The result
        // is therefore the smaller of 3 and the buffer length: 2 for a buffer of 2, and 3 for a
        // buffer of 5, whose last two entries stay null.
        for (var i = 0; i < 3; i++)
            PhysicsScene.Trigger(new Vector3(i * 0.5f, 0, 0));
        var buffer = new Collider[bufferLength];
        Assert.Equal(expected, Physics.OverlapSphere(new Vector3(0.5f, 0, 0), 1f, buffer));
        Assert.Equal(expected, buffer.Count(c => c is not null));
    }

    [Fact]
    public void Overlap_misses_a_collider_whose_box_it_touches_but_whose_shape_it_does_not()
    {
        var ball = PhysicsScene.Ball(Vector3.Zero);
        ball.IsKinematic = true;
        var buffer = new Collider[1];
        // (0.45, 0.45, 0.45) is inside the sphere's bounding box but 0.78 from its centre.
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(0.45f), 0.2f, buffer));
        // The point is 0.78 from the centre, so 0.28 from the surface of the 0.5 ball: a radius of
        // 0.2 falls short and 0.35 reaches.
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(0.45f), 0.35f, buffer));
    }

    [Fact]
    public void Overlap_sphere_allocates_nothing_after_warm_up()
    {
        PhysicsScene.Ground();
        for (var i = 0; i < 10; i++)
            PhysicsScene.Ball(new Vector3(i, 0.5f, 0));
        _host.Step(5);
        var buffer = new Collider[4];
        var found = 0;
        // These ten queries warm up the code path before measuring, so that one-time allocations
        // are not counted. Their hits are still added to the total.
        for (var i = 0; i < 10; i++)
            found += Physics.OverlapSphere(new Vector3(i, 0.2f, 0), 0.45f, buffer, ~(1 << 3));

        // The counter covers this thread only, so tests running on other threads cannot disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
            found += Physics.OverlapSphere(new Vector3(i % 10, 0.2f, 0), 0.45f, buffer, ~(1 << 3));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Each of the 10 + 1000 queries finds two colliders, the ground and the ball at its own x.
        // The neighbouring balls are 1.04 away, beyond the combined radii of 0.95.
        Assert.Equal(1010 * 2, found);
    }

    [Fact]
    public void Raycast_finds_the_nearest_collider_within_range_and_mask()
    {
        var ground = PhysicsScene.Ground();
        var box = PhysicsScene.Trigger(new Vector3(0, 2, 0), "Crate");
        box.IsTrigger = false;
        box.Owner.Layer = 3;

        // The direction has length 2 on purpose: the distance must still come back in world units.
        // From y = 5 to the crate's top at 2.5 that is 2.5, not 1.25.
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), new Vector3(0, -2, 0), 10f, out var hit));
        Assert.Same(box, hit.Collider);
        Assert.Equal(2.5f, hit.Distance, 1e-3f);
        VectorAssert.Near(new Vector3(0, 2.5f, 0), hit.Point, 1e-3f);
        VectorAssert.Near(Vector3.UnitY, hit.Normal, 1e-3f);

        // Masking out layer 3 lets the ray pass the crate and reach the ground at y = 0, even with
        // an infinite range. The ground has no rigid body, hence the null Body below.
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, float.PositiveInfinity, out hit, ~(1 << 3)));
        Assert.Same(ground, hit.Collider);
        Assert.Same(ground.Transform, hit.Transform);
        Assert.Null(hit.Body);
        Assert.Equal(5f, hit.Distance, 1e-3f);

        // The nearest surface is 2.5 away, so a range of 2 finds nothing; the next ray points away
        // from everything.
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 2f, out _));
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), Vector3.UnitY, 100f, out _));
    }

    // Short rays that end just past, or just short of, a surface; the top of each shape is at y = 1.
    [Theory]
    [InlineData("box", 0f, 0.301f, 0.3f)]
    [InlineData("box", 0f, 0.299f, -1f)]
    [InlineData("box", 0.49f, 0.301f, 0.3f)]
    [InlineData("box", 0.51f, 0.301f, -1f)]
    [InlineData("sphere", 0f, 0.301f, 0.3f)]
    [InlineData("sphere", 0f, 0.299f, -1f)]
    [InlineData("capsule", 0f, 0.301f, 0.3f)]
    [InlineData("capsule", 0f, 0.299f, -1f)]
    public void A_short_ray_hits_a_shape_only_when_it_reaches_the_surface(string shape, float x, float length, float distance)
    {
        var obj = new SceneObject(shape);
        switch (shape)
        {
            case "box":
                obj.Transform.Position = new Vector3(0, 0.5f, 0);
                obj.AddComponent<BoxCollider>();
                break;
            case "sphere":
                obj.Transform.Position = new Vector3(0, 0.5f, 0);
                obj.AddComponent<SphereCollider>();
                break;
            default:
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.Centre = new Vector3(0, 0, 0);
                // Puts the top at y = 1 whatever the default height is: a height of 2 would give y
                // = 0. This relies on the centre being zeroed first.
                obj.Transform.Position = new Vector3(0, 1f - capsule.Height / 2f, 0);
                break;
        }

        var found = Physics.Raycast(new Vector3(x, 1.3f, 0), -Vector3.UnitY, length, out var hit);

        // A negative distance in the data marks an expected miss. The ray starts at y = 1.3, so
        // the surface is 0.3 away and a length of 0.299 must fail. For the box, x = 0.49 and 0.51
        // fall on either side of its half width of 0.5.
        Assert.Equal(distance >= 0f, found);
        if (found)
            Assert.Equal(distance, hit.Distance, 2e-3f);
    }





    [Fact]
    public void Bad_query_arguments_log_an_error_and_find_nothing()
    {
        using var log = new LogRecorder();
        PhysicsScene.Ground();
        Assert.Equal(0, Physics.OverlapSphere(Vector3.Zero, 1f, null!));
        Assert.Equal(0, Physics.OverlapSphere(Vector3.Zero, -1f, new Collider[1]));
        Assert.False(Physics.Raycast(new Vector3(float.NaN, 0, 0), -Vector3.UnitY, 10f, out _));
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), Vector3.Zero, 10f, out _));
        Physics.SetLayerCollision(40, 0, false);
        Assert.Equal(4, log.Errors.Count);
        // The out-of-range layer 40 above must leave valid pairs alone, so layer 0 still collides
        // with itself.
        Assert.True(Physics.GetLayerCollision(0, 0));
    }

    private static RigidBody Runner(Vector3 position, int layer)
    {
        var obj = new SceneObject("Runner") { Layer = layer };
        obj.Transform.Position = position;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 2f;
        // With height 2, a centre 1 above the origin puts the runner's position at its feet and
        // its top at y = 2, where the upper runner in the layer test stands.
        capsule.Centre = new Vector3(0, 1, 0);
        var body = obj.AddComponent<RigidBody>();
        body.IsKinematic = true;
        return body;
    }

    /// <summary>The runners' ground probe: radius 0.9 r, centred 0.81 r above the runner's position.</summary>
    private static int Probe(RigidBody runner, Collider[] buffer, int mask)
    {
        const float r = 0.5f;
        // With r = 0.5 the centre is 0.405 up and the radius 0.45, so the sphere dips 0.045 below
        // the feet and overlaps whatever the runner stands on.
        return Physics.OverlapSphere(runner.Transform.Position + new Vector3(0, 0.81f * r, 0), 0.9f * r, buffer, mask);
    }
}
