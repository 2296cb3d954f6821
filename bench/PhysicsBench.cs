using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;
using Engine.Settings;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterBody = Jitter2.Dynamics.RigidBody;
using RigidBody = Engine.Physics.RigidBody;

namespace Bench;

/// <summary>
/// 10,000 physics steps of one world: a static ground, 50 dynamic boxes and two capsules that bounce through
/// them like runners (stopped and kicked forwards and up every half second). <see cref="RawJitter"/> drives
/// Jitter2 directly; <see cref="EngineWorld"/> builds the same world from scene objects and components and steps
/// it through the engine's physics world (transform sync, forces, filters, callbacks). Both start from the same
/// placements and settings; the set-up checks that they end in the same place.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private const int Steps = 10_000;
    private const int KickEvery = 25;
    private const float Dt = EngineClock.FixedStep;
    private static readonly Vector3 KickForce = new(0, 400, 150);

    private World _raw = null!;
    private readonly List<JitterBody> _rawCapsules = new();
    private EngineHost? _host;
    private readonly List<RigidBody> _capsules = new();

    [GlobalSetup]
    public void CheckSameWorld()
    {
        BuildRaw();
        RunRaw(Steps);
        var raw = _rawCapsules.Select(c => new Vector3(c.Position.X, c.Position.Y, c.Position.Z)).ToList();
        _raw.Dispose();
        BuildEngine();
        RunEngine(Steps);
        var engine = _capsules.Select(c => c.Transform.Position).ToList();
        DisposeEngine();
        for (var i = 0; i < raw.Count; i++)
            if (Vector3.Distance(raw[i], engine[i]) > 1e-3f)
                throw new InvalidOperationException($"The two worlds differ: capsule {i} at {raw[i]} raw, {engine[i]} in the engine.");
    }

    /// <summary>Builds the raw world, steps it and frees it; building is well under 1 % of the time.</summary>
    [Benchmark(Baseline = true)]
    public void RawJitter()
    {
        BuildRaw();
        RunRaw(Steps);
        _raw.Dispose();
    }

    /// <summary>Starts a host, builds the scene, steps its physics world and stops the host.</summary>
    [Benchmark]
    public void EngineWorld()
    {
        BuildEngine();
        RunEngine(Steps);
        DisposeEngine();
    }

    private void RunRaw(int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            if (i % KickEvery == 0)
            {
                foreach (var capsule in _rawCapsules)
                {
                    // The engine turns a force into F·dt/m at the start of the next step; do the same by hand.
                    var o = capsule.Orientation;
                    var change = Vector3.Transform(KickForce, new Quaternion(o.X, o.Y, o.Z, o.W)) * Dt / capsule.Mass;
                    capsule.Velocity = new JVector(change.X, change.Y, change.Z);
                    capsule.SetActivationState(true);
                }
            }
            _raw.Step(Dt, false);
        }
    }

    private void RunEngine(int steps)
    {
        var physics = (ILoopSystem)PhysicsWorld.Current;
        for (var i = 0; i < steps; i++)
        {
            if (i % KickEvery == 0)
            {
                foreach (var capsule in _capsules)
                {
                    capsule.Velocity = Vector3.Zero;
                    capsule.AddForce(capsule.Transform.Right * KickForce.X + capsule.Transform.Up * KickForce.Y
                        + capsule.Transform.Forward * KickForce.Z);
                }
            }
            physics.PhysicsStep(Dt);
        }
    }

    private void BuildRaw()
    {
        _raw = new World { SolveMode = SolveMode.Deterministic, Gravity = new JVector(0, -9.81f, 0) };
        _rawCapsules.Clear();
        var ground = _raw.CreateRigidBody();
        ground.Position = new JVector(0, -0.5f, 0);
        ground.AddShape(new BoxShape(40, 1, 40), MassInertiaUpdateMode.Preserve);
        ground.MotionType = MotionType.Static;
        foreach (var position in BoxPositions())
        {
            var box = _raw.CreateRigidBody();
            box.Position = new JVector(position.X, position.Y, position.Z);
            box.AddShape(new BoxShape(0.8f), MassInertiaUpdateMode.Preserve);
            box.SetMassInertia(1f);
            box.Damping = (0f, 0.05f * Dt);
        }
        foreach (var position in CapsulePositions())
        {
            var capsule = _raw.CreateRigidBody();
            capsule.Position = new JVector(position.X, position.Y, position.Z);
            capsule.AddShape(new CapsuleShape(0.5f, 1f), MassInertiaUpdateMode.Preserve);
            capsule.SetMassInertia(1f);
            capsule.Damping = (0f, 0.05f * Dt);
            capsule.AllowedMotion = MotionAxes.All & ~MotionAxes.AngularX & ~MotionAxes.AngularZ;
            _rawCapsules.Add(capsule);
        }
    }

    private void BuildEngine()
    {
        _host = new EngineHost(new EngineOptions
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "bench-physics"),
            Settings = new MemorySettingsStore(),
            LogToFile = false,
            LogToStandardError = true,
        });
        _capsules.Clear();
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        foreach (var position in BoxPositions())
        {
            var box = new SceneObject("Box");
            box.Transform.Position = position;
            box.AddComponent<BoxCollider>().Size = new Vector3(0.8f);
            box.AddComponent<RigidBody>();
        }
        foreach (var position in CapsulePositions())
        {
            var obj = new SceneObject("Runner");
            obj.Transform.Position = position;
            obj.AddComponent<CapsuleCollider>();
            var body = obj.AddComponent<RigidBody>();
            body.FreezeRotation = RotationAxes.X | RotationAxes.Z;
            _capsules.Add(body);
        }
    }

    private void DisposeEngine()
    {
        _host?.Dispose();
        _host = null;
    }

    private static IEnumerable<Vector3> BoxPositions()
    {
        for (var i = 0; i < 50; i++)
            yield return new Vector3(i % 10 - 4.5f, 0.4f + i / 10 * 0.85f, 3f + (i % 3) * 0.2f);
    }

    private static IEnumerable<Vector3> CapsulePositions()
    {
        yield return new Vector3(-1.5f, 1f, -3f);
        yield return new Vector3(1.5f, 1f, -3f);
    }
}
