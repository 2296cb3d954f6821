using System.Numerics;
using Engine;
using Game.Flow;

namespace Game.Springs;

/// <summary>
/// The spring pool: idle spring objects, invisible at scale zero under the pool's own object, handed out first
/// in first out. The whole pool is made at once on first use; an empty pool makes one more on demand.
/// </summary>
public sealed class SpringManager : SingletonMono<SpringManager>
{
    /// <summary>Spring objects made when the pool is first used.</summary>
    public const int PoolSize = 500;

    /// <summary>Idle spring objects, oldest first.</summary>
    public Queue<SceneObject> objectPool = null!;

    protected override void Init()
    {
        objectPool = new Queue<SceneObject>(PoolSize);
        // Springs leave from the front of the pool's children and come back at the end: with room for twice the
        // pool, the list always has space to slide back into, so handing springs out never grows it.
        Transform.EnsureChildCapacity(PoolSize);
        for (var i = 0; i < PoolSize; i++)
            CreateSpringObj();
    }

    /// <summary>An idle spring object at unit scale, still a child of the pool's object; null when none can be made.</summary>
    public SceneObject? GetSpringObj()
    {
        if (objectPool.Count == 0)
            CreateSpringObj();
        if (objectPool.Count == 0)
            return null;
        var obj = objectPool.Dequeue();
        obj.Transform.LocalScale = Vector3.One;
        return obj;
    }

    /// <summary>Takes a spring object back: scale zero, at the back of the queue, under the pool's object.</summary>
    public void Recycle(SceneObject obj)
    {
        if (obj == null)
            return;
        obj.Transform.LocalScale = Vector3.Zero;
        objectPool.Enqueue(obj);
        obj.Transform.SetParent(Transform);
    }

    private void CreateSpringObj()
    {
        var obj = GameManager.instance.CreateGameObj(Const.Spring);
        if (obj is null)
            return;
        obj.Transform.LocalScale = Vector3.Zero;
        obj.Transform.SetParent(Transform);
        objectPool.Enqueue(obj);
    }
}
