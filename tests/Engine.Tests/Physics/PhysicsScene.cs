using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Small builders for physics test scenes.</summary>
internal static class PhysicsScene
{
    /// <summary>A static 20 × 1 × 20 box whose top face is at y = 0.</summary>
    public static BoxCollider Ground(string tag = "Ground")
    {
        var obj = new SceneObject("Ground") { Tag = tag };
        obj.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(20, 1, 20);
        return box;
    }

    /// <summary>A dynamic ball of radius 0.5 at <paramref name="position"/>.</summary>
    public static RigidBody Ball(Vector3 position, string name = "Ball", string tag = "Ball")
    {
        var obj = new SceneObject(name) { Tag = tag };
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>();
        return obj.AddComponent<RigidBody>();
    }

    /// <summary>A static trigger box of size 1 at <paramref name="position"/>.</summary>
    public static BoxCollider Trigger(Vector3 position, string name = "Trigger")
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        return box;
    }

    /// <summary>A body that drifts without gravity at <paramref name="velocity"/>.</summary>
    public static RigidBody Drifter(Vector3 position, Vector3 velocity, string name = "Drifter", string tag = "Drifter")
    {
        var body = Ball(position, name, tag);
        body.UseGravity = false;
        body.Velocity = velocity;
        return body;
    }
}
