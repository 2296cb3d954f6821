using Engine;
using Engine.Physics;
using Game.Flow;
using Game.Prefs;

namespace Game.Races;

/// <summary>
/// A hash of the state a race decides: every object of the level that takes part in physics (its active flag,
/// world position and rotation), the arrivals counted and the gold picked up. Looks, such as the runners'
/// animated parts, stay out. Siblings count as a set: pickups taken in one physics step may leave their effects
/// in either order, since trigger callbacks within a step follow the physics engine's pair order.
/// </summary>
public static class RaceStateHash
{
    /// <summary>The hash of the current level's state; 0 when no level is shown.</summary>
    public static ulong Of(GameManager manager)
    {
        if (manager.gameScene == null)
            return 0;
        var hash = Of(manager.gameScene.Owner.Transform);
        hash = Fnv.Add(hash, (uint)manager.finishCount.Value);
        return Fnv.Add(hash, (uint)PlayerPrefsManager.increaseGold.value);
    }

    private static ulong Of(Transform t)
    {
        var owner = t.Owner;
        var hash = Fnv.Add(Fnv.Start, owner.ActiveSelf ? 1u : 0u);
        if (owner.GetComponent<RigidBody>() is not null || owner.GetComponent<Collider>() is not null)
        {
            var p = t.Position;
            var r = t.Rotation;
            hash = Fnv.Add(Fnv.Add(Fnv.Add(hash, p.X), p.Y), p.Z);
            hash = Fnv.Add(Fnv.Add(Fnv.Add(Fnv.Add(hash, r.X), r.Y), r.Z), r.W);
        }
        if (t.ChildCount == 0)
            return hash;
        var children = new ulong[t.ChildCount];
        for (var i = 0; i < children.Length; i++)
            children[i] = Of(t.GetChild(i));
        Array.Sort(children);
        foreach (var child in children)
            hash = Fnv.Add(hash, child);
        return hash;
    }
}
