/*
 * Assembles the engine demo's scene in code: light, ground, coloured segments, obstacles, a
 * bouncing runner and a camera. Build makes the static parts through Solid and leaves the capsule,
 * its coil and its dust to BuildRunner. The "Course" layer ties them together: ground and segments
 * carry it, and the runner's SpringBounce gets a mask of that layer alone. Objects enter the
 * active scene as they are created, so that scene must exist before Build is called.
 */
using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Physics;
using Engine.Rendering;

namespace Desktop.Demo;

/// <summary>
/// The scene shown until the game is plugged in: a lit course of pastel boxes along +z on a ground plane, a
/// capsule bouncing on a spring with a coil line and dust puffs, a warm sun and a camera behind and above.
/// </summary>
public static class DemoScene
{
    /// <summary>Number of course segments.</summary>
    public const int Segments = 9;

    private static readonly Color[] s_pastels =
    [
        new(0.98f, 0.74f, 0.80f),
        new(0.70f, 0.90f, 0.80f),
        new(0.80f, 0.76f, 0.96f),
    ];

    private static readonly Color s_accent = new(0.98f, 0.45f, 0.30f);

    /// <summary>Builds the demo into the host's active scene.</summary>
    public static void Build(EngineHost host)
    {
        Lighting.Reset();
        var course = Layers.GetOrAdd("Course");

        var sun = new SceneObject("Sun");
        // The sun stands at the origin, so the target point doubles as the light's direction:
        // down, and forward along +z.
        sun.Transform.LookAt(new Vector3(0.45f, -1f, 0.75f));
        sun.AddComponent<DirectionalLight>().Intensity = 0.75f;

        var ground = Solid("Ground", PrimitiveMesh.Plane, new Vector3(0f, 0f, 30f), new Vector3(6f, 1f, 8f), new Color(0.66f, 0.84f, 0.62f), course);
        // Scaled by 6 and 8, the collider spans 60 by 80 units, from z -10 to 70, a thin slab
        // under the whole course.
        ground.AddComponent<BoxCollider>().Size = new Vector3(10f, 0.02f, 10f);

        for (var i = 0; i < Segments; i++)
        {
            // Segments are 4 long at a 4.4 pitch, leaving gaps of 0.4; centres run from z 1.5 to
            // 36.7 and tops lie at y 0.5. The remainder cycles the three pastels, so segment 3
            // repeats the first.
            var box = Solid($"Segment{i}", PrimitiveMesh.Cube, new Vector3(0f, 0.25f, 1.5f + i * 4.4f), new Vector3(2.6f, 0.5f, 4f), s_pastels[i % s_pastels.Length], course);
            box.AddComponent<BoxCollider>();
        }
        // Obstacles stand at z 12.8, 21.6 and 30.4, on the right, left and right of the centre
        // line. They get no collider, so they are only drawn.
        for (var i = 1; i <= 3; i++)
            Solid($"Obstacle{i}", PrimitiveMesh.Cylinder, new Vector3(i % 2 == 0 ? -0.6f : 0.6f, 0.9f, 4f + i * 8.8f), new Vector3(0.5f, 0.4f, 0.5f), s_accent, course);

        BuildRunner(course);

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(1.5f, 4.4f, -5.5f);
        // LookAt aims from the current position, so the position has to be set first.
        cameraObject.Transform.LookAt(new Vector3(0f, 0.8f, 7f));
        cameraObject.AddComponent<Camera>().FieldOfView = 55f;
    }

    private static void BuildRunner(int course)
    {
        var runner = new SceneObject("Runner");
        // Starts above the first segment, whose centre is also at z 1.5, so the first drop lands
        // on it.
        runner.Transform.Position = new Vector3(0f, 2.6f, 1.5f);
        runner.Transform.LocalScale = new Vector3(0.6f, 0.6f, 0.6f);
        var body = runner.AddComponent<MeshRenderer>();
        body.Mesh = PrimitiveMesh.Capsule;
        body.Material.Color = new Color(0.22f, 0.52f, 0.98f);
        runner.AddComponent<CapsuleCollider>();
        var rigid = runner.AddComponent<RigidBody>();
        // Keeps physics from tipping the capsule over when it lands.
        rigid.FreezeRotation = RotationAxes.All;

        var coil = new SceneObject("Coil").AddComponent<LineRenderer>();
        coil.Width = 0.05f;
        coil.Color = new Color(0.80f, 0.82f, 0.86f);

        var dust = new SceneObject("Dust").AddComponent<ParticleSystem>();
        // The system stays idle until it is played; with a zero rate and no looping, each play
        // emits just the burst of 28 particles at time 0.
        dust.PlayOnEnable = false;
        dust.Looping = false;
        dust.Duration = 0.5f;
        dust.RateOverTime = 0f;
        dust.Bursts.Add(new ParticleBurst(0f, 28));
        dust.Lifetime = 0.7f;
        dust.StartSpeed = 2.2f;
        dust.StartSize = 0.28f;
        dust.ShapeRadius = 0.3f;
        dust.GravityModifier = 0.25f;
        dust.StartColor = new Color(1f, 0.98f, 0.9f, 1f);
        // The end colour has zero alpha, so particles fade out rather than vanish abruptly.
        dust.EndColor = new Color(1f, 0.9f, 0.7f, 0f);

        var spring = runner.AddComponent<SpringBounce>();
        spring.FootOffset = 0.6f;
        // Turns the layer index into a one-bit mask, so index 8 would give 256; ground and
        // segments must stay on this layer for the spring to find them.
        spring.GroundMask = 1 << course;
        spring.Coil = coil;
        spring.Dust = dust;
    }

    /// <summary>
    /// Makes a drawn object only; callers that need something to land on add a collider to the
    /// result.
    /// </summary>
    private static SceneObject Solid(string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Color colour, int layer)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material.Color = colour;
        return obj;
    }
}
