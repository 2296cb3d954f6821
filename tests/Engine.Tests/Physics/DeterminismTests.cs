using System.Numerics;
using Engine.Physics;
using Engine.Testing;

namespace Engine.Tests.Physics;

public sealed class DeterminismTests
{
    // FNV-1a over the final positions and rotations of the scripted world below. It changes only when the
    // simulation changes: update it deliberately, never to make a failing run pass.
    private const ulong PinnedHash = 0xbf47f52a356e93efUL;

    [Fact]
    public void Same_scripted_world_ends_in_the_same_state_every_run()
    {
        var first = RunScriptedWorld(out var firstHash);
        var second = RunScriptedWorld(out var secondHash);

        // The runner bounced forwards from z = -4; the world was not at rest all along.
        Assert.True(first[^1].Z > 0f, $"runner ended at {first[^1]}");
        Assert.Equal(first, second);
        Assert.Equal(firstHash, secondHash);
        Assert.Equal(PinnedHash.ToString("x16"), firstHash.ToString("x16"));
    }

    private static List<Vector3> RunScriptedWorld(out ulong hash)
    {
        using var host = new TestHost(frameTime: EngineClock.FixedStep);
        PhysicsScene.Ground();
        var bodies = new List<RigidBody>();
        for (var i = 0; i < 20; i++)
        {
            var obj = new SceneObject("Box" + i);
            obj.Transform.Position = new Vector3(i % 5 - 2f, 1f + i / 5 * 1.2f, (i % 3) * 0.3f);
            obj.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.3f, i * 0.1f, 0f);
            obj.AddComponent<BoxCollider>().Size = new Vector3(0.8f);
            bodies.Add(obj.AddComponent<RigidBody>());
        }
        for (var i = 0; i < 5; i++)
            bodies.Add(PhysicsScene.Ball(new Vector3(i - 2f, 7f, 0.5f)));

        var runner = new SceneObject("Runner");
        runner.Transform.Position = new Vector3(0, 0, -4);
        var capsule = runner.AddComponent<CapsuleCollider>();
        capsule.Centre = new Vector3(0, 1, 0);
        var runnerBody = runner.AddComponent<RigidBody>();
        runnerBody.Mass = 2f;
        runnerBody.FreezeRotation = RotationAxes.X | RotationAxes.Z;
        runner.AddComponent<Bouncer>();
        bodies.Add(runnerBody);

        var prop = PhysicsScene.Trigger(new Vector3(0, 0.5f, 3), "Prop");
        prop.IsTrigger = false;
        prop.Size = new Vector3(4, 1, 0.3f);
        prop.Owner.AddComponent<Spinner>();

        host.Step(500);

        var positions = new List<Vector3>();
        hash = 14695981039346656037UL;
        foreach (var body in bodies)
        {
            var p = body.Transform.Position;
            var q = body.Transform.Rotation;
            positions.Add(p);
            foreach (var value in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
                hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(value)) * 1099511628211UL;
        }
        return positions;
    }

    /// <summary>Stops the runner and kicks it forwards and up every half second, as runners bounce.</summary>
    private sealed class Bouncer : ScriptComponent
    {
        private int _steps;

        protected internal override void OnPhysicsStep()
        {
            if (++_steps % 25 != 0)
                return;
            var body = GetComponent<RigidBody>()!;
            body.Velocity = Vector3.Zero;
            body.AddForce(Transform.Forward * 150f);
            body.AddForce(Transform.Up * 400f);
        }
    }

    /// <summary>Turns its object about y every frame, moved by code like a spinning prop.</summary>
    private sealed class Spinner : ScriptComponent
    {
        protected internal override void OnFrame() =>
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Clock.DeltaTime * 1.5f) * Transform.Rotation;
    }
}
