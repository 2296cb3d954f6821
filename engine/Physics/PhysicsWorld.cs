using System.Diagnostics;
using System.Numerics;
using Engine.Logging;
using Jitter2;
using Jitter2.Dynamics;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// The physics of the running host, on a Jitter2 world stepped deterministically on the main thread once per
/// fixed physics step. Each step: transforms moved by code and pending forces reach the bodies, the world
/// steps, transforms follow their bodies, then contact and trigger callbacks run. Made on first use.
/// </summary>
public sealed class PhysicsWorld : ILoopSystem, IDisposable
{
    /// <summary>Runs at the <see cref="LoopSlot.Physics"/> slot.</summary>
    public LoopSlot Slot => LoopSlot.Physics;

    /// <summary>Gravity of a new world, in metres per second squared.</summary>
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private static readonly HostLocal<PhysicsWorld> s_world = new();

    private readonly EngineHost _host;
    private readonly World _world;
    private readonly LayerMatrix _layers = new();
    private readonly TriggerTracker _triggers = new();
    private readonly PhysicsQueries _queries;
    private readonly List<PhysicsBody> _bodies = new();
    // The bodies brought up to date around every step: all but the quiet static ones, which are brought up to date
    // only in a step after a transform holding static colliders (or one above it) changed.
    private readonly List<PhysicsBody> _awake = new();
    private long _staticMovesSeen = -1;
    private bool _regroup;
    private readonly List<Collider> _homeless = new();
    private readonly List<Collider> _homelessBatch = new();
    private readonly List<Collider> _colliderScan = new();
    // The step's lists of new contacts and trigger enters start with room for a busy step, so that the first
    // contacts of a scene do not grow them mid-game.
    private readonly List<PendingContact> _contacts = new(16);
    private readonly List<Arbiter> _newArbiters = new(16);
    private readonly List<(Collider A, Collider B)> _entered = new(16);
    private bool _disposed;

    private PhysicsWorld(EngineHost host)
    {
        _host = host;
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = DefaultGravity.ToJitter(),
        };
        var filter = new CollisionFilter(_layers, _triggers);
        _world.BroadPhaseFilter = filter;
        _world.NarrowPhaseFilter = filter;
        _queries = new PhysicsQueries(_world);
        PairTable.Shrink(_world);
        LibraryRecords.ReserveWorld(_world);
    }

    /// <summary>The running host's physics world, made and added to its loop on first use.</summary>
    public static PhysicsWorld Current
    {
        get
        {
            var host = EngineHost.Current;
            if (s_world.In(host.State) is { } known)
                return known;
            var world = host.Loop.GetSystem<PhysicsWorld>();
            if (world is null)
            {
                world = new PhysicsWorld(host);
                host.Loop.AddSystem(world);
            }
            s_world.Set(host.State, world);
            return world;
        }
    }

    /// <summary>Acceleration of every body that uses gravity, in metres per second squared.</summary>
    public Vector3 Gravity
    {
        get => _disposed ? DefaultGravity : _world.Gravity.ToEngine();
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                EngineLog.Error($"Physics: gravity {value} ignored, it must be finite.");
                return;
            }
            if (!_disposed)
                _world.Gravity = value.ToJitter();
        }
    }

    /// <summary>Whether queries asked with <see cref="TriggerQuery.UseGlobal"/> report trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Number of bodies in the world: one per enabled rigid body and one per object with static colliders.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Number of physics steps taken.</summary>
    public long StepCount { get; private set; }

    /// <summary>
    /// Time spent inside the physics library's own step over all steps taken, in <see cref="Stopwatch"/> ticks:
    /// the reference the engine's own work around each step is measured against.
    /// </summary>
    public long LibraryStepTicks { get; private set; }

    /// <summary>Bodies brought up to date around the last step: the moving ones, and every body in a step after a static one moved.</summary>
    public int LastStepSynced { get; private set; }

    /// <summary>Slots of the physics library's table of candidate pairs.</summary>
    internal int PairSlots => PairTable.SlotsOf(_world);

    /// <summary>Lets two layers collide or pass through each other, both ways; pairs already touching keep their contact.</summary>
    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        if (!ValidLayer(layerA) || !ValidLayer(layerB))
            return;
        _layers.Set(layerA, layerB, collide);
    }

    /// <summary>Whether colliders on the two layers collide; false for a layer outside 0 to 31.</summary>
    public bool GetLayerCollision(int layerA, int layerB) =>
        ValidLayer(layerA) && ValidLayer(layerB) && _layers.Collides(layerA, layerB);

    /// <summary>
    /// Fills <paramref name="results"/> with colliders overlapping the sphere, on layers in
    /// <paramref name="layerMask"/>, and returns how many it stored (at most the buffer's length). Allocates nothing.
    /// </summary>
    public int OverlapSphere(Vector3 centre, float radius, Collider[] results, int layerMask = Physics.AllLayers,
        TriggerQuery query = TriggerQuery.UseGlobal)
    {
        if (results is null)
        {
            EngineLog.Error("Physics.OverlapSphere: no result buffer was given.");
            return 0;
        }
        if (!JitterMath.IsFinite(centre) || !float.IsFinite(radius) || radius < 0f)
        {
            EngineLog.Error($"Physics.OverlapSphere: centre {centre} and radius {radius} must be finite, the radius zero or more.");
            return 0;
        }
        if (_disposed)
            return 0;
        RehomeColliders();
        return _queries.OverlapSphere(centre, radius, results, layerMask, HitsTriggers(query));
    }

    /// <summary>The nearest collider on a layer in <paramref name="layerMask"/> along the ray, within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        int layerMask = Physics.AllLayers, TriggerQuery query = TriggerQuery.UseGlobal)
    {
        hit = default;
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || float.IsNaN(maxDistance))
        {
            EngineLog.Error($"Physics.Raycast: origin {origin}, direction {direction} and distance {maxDistance} must be numbers.");
            return false;
        }
        var length = direction.Length();
        if (length < 1e-12f || maxDistance <= 0f || _disposed)
            return false;
        RehomeColliders();
        return _queries.Raycast(origin, direction / length, MathF.Min(maxDistance, float.MaxValue), out hit, layerMask, HitsTriggers(query));
    }

    /// <summary>Frees the Jitter2 world; called when the host stops.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _bodies.Clear();
        _awake.Clear();
        _homeless.Clear();
        _contacts.Clear();
        _newArbiters.Clear();
        _world.Dispose();
    }

    void ILoopSystem.PhysicsStep(float step)
    {
        if (_disposed)
            return;
        RehomeColliders();
        var moves = _host.State.StaticMoves;
        var wakeQuiet = moves != _staticMovesSeen;
        _staticMovesSeen = moves;
        // After a move every body is brought up to date, in the order they were made, as each step did before.
        var synced = wakeQuiet ? _bodies : _awake;
        LastStepSynced = synced.Count;
        for (var i = 0; i < synced.Count; i++)
            synced[i].SyncIn(step);
        var start = Stopwatch.GetTimestamp();
        _world.Step(step, false);
        LibraryStepTicks += Stopwatch.GetTimestamp() - start;
        StepCount++;
        for (var i = 0; i < synced.Count; i++)
            synced[i].SyncOut();
        if (wakeQuiet || _regroup)
            Regroup();
        _triggers.EndStep(_entered);
        DeliverContacts();
        DeliverTriggers();
    }

    /// <summary>Sorts the bodies into those brought up to date around every step and the quiet static ones, each in the order they were made.</summary>
    private void Regroup()
    {
        _regroup = false;
        _awake.Clear();
        for (var i = 0; i < _bodies.Count; i++)
            if (!_bodies[i].Quiet)
                _awake.Add(_bodies[i]);
    }

    internal void AddRigidBody(RigidBody rigidBody)
    {
        if (_disposed)
            return;
        var jitter = _world.CreateRigidBody();
        LibraryRecords.ReserveBody(jitter);
        var body = new PhysicsBody(this, jitter, rigidBody.Transform, rigidBody);
        rigidBody.Configure(jitter);
        rigidBody.Body = body;
        rigidBody.World = this;
        _bodies.Add(body);
        _awake.Add(body);
        _regroup = true;
        Listen(body);

        _colliderScan.Clear();
        rigidBody.Owner.GetComponentsInChildren(_colliderScan);
        foreach (var collider in _colliderScan)
        {
            if (!collider.IsActiveAndEnabled || !ReferenceEquals(FindRigidBody(collider), rigidBody))
                continue;
            if (collider.Body is { } old)
                Leave(old, collider);
            _homeless.Remove(collider);
            collider.World = this;
            body.Attach(collider);
        }
        _colliderScan.Clear();
        body.UpdateMass();
    }

    internal void RemoveRigidBody(RigidBody rigidBody)
    {
        rigidBody.World = null;
        if (rigidBody.Body is not { } body)
            return;
        rigidBody.Body = null;
        if (_disposed)
            return;
        rigidBody.RememberVelocities(body.Jitter);
        // The colliders find a new body before the next step or query: an ancestor's, or a static one.
        foreach (var collider in body.Colliders)
            _triggers.Forget(collider);
        body.ReleaseColliders(_homeless);
        RemoveBody(body);
    }

    internal void AddCollider(Collider collider)
    {
        collider.World = this;
        if (_disposed)
            return;
        if (FindRigidBody(collider) is { Body: { } body })
        {
            body.Attach(collider);
            return;
        }
        (FindStaticBody(collider) ?? CreateStaticBody(collider.Transform)).Attach(collider);
    }

    internal void RemoveCollider(Collider collider)
    {
        collider.World = null;
        _homeless.Remove(collider);
        if (_disposed || collider.Body is not { } body)
            return;
        Leave(body, collider);
    }

    /// <summary>A collider's shape left its body: its trigger pairs end.</summary>
    internal void ForgetShape(Collider collider) => _triggers.Forget(collider);

    private void Leave(PhysicsBody body, Collider collider)
    {
        body.Detach(collider);
        if (body.IsStatic && body.Colliders.Count == 0)
            RemoveBody(body);
    }

    private PhysicsBody CreateStaticBody(Transform transform)
    {
        var jitter = _world.CreateRigidBody();
        LibraryRecords.ReserveBody(jitter);
        jitter.MotionType = MotionType.Static;
        var body = new PhysicsBody(this, jitter, transform, null);
        _bodies.Add(body);
        _awake.Add(body);
        _regroup = true;
        Listen(body);
        return body;
    }

    private void RemoveBody(PhysicsBody body)
    {
        _bodies.Remove(body);
        _awake.Remove(body);
        _world.Remove(body.Jitter);
    }

    /// <summary>Colliders left without a body when their rigid body went away join their next body.</summary>
    private void RehomeColliders()
    {
        if (_homeless.Count == 0)
            return;
        _homelessBatch.AddRange(_homeless);
        _homeless.Clear();
        foreach (var collider in _homelessBatch)
            if (collider.IsActiveAndEnabled && collider.Body is null)
                AddCollider(collider);
        _homelessBatch.Clear();
    }

    /// <summary>The enabled rigid body on the collider's object or its nearest ancestor that has one.</summary>
    private static RigidBody? FindRigidBody(Collider collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
            if (t.Owner.GetComponent<RigidBody>() is { Body: not null } rigidBody)
                return rigidBody;
        return null;
    }

    /// <summary>A static body already made by another collider on the same object.</summary>
    private static PhysicsBody? FindStaticBody(Collider collider)
    {
        var obj = collider.Owner;
        for (var i = 0; i < obj.ComponentCount; i++)
            if (obj.GetComponentAt(i) is Collider { Body: { IsStatic: true } body } other && !ReferenceEquals(other, collider)
                && ReferenceEquals(body.Transform, collider.Transform))
                return body;
        return null;
    }

    private void Listen(PhysicsBody body) => body.Jitter.BeginCollide += arbiter => ContactBegan(body, arbiter);

    /// <summary>Runs on the stepping thread for each new touching shape pair; queues one contact per body pair.</summary>
    private void ContactBegan(PhysicsBody body, Arbiter arbiter)
    {
        // Jitter2 reports a pair to both bodies; take it from the first one only.
        if (!ReferenceEquals(arbiter.Body1, body.Jitter) || arbiter.Body2.Tag is not PhysicsBody other)
            return;
        _newArbiters.Add(arbiter);
        for (var i = 0; i < _contacts.Count; i++)
            if (_contacts[i].Joins(body, other))
                return;
        ref var data = ref arbiter.Handle.Data;
        var first = body.ColliderOf(data.Key.Key1) ?? body.ColliderOf(data.Key.Key2);
        var second = other.ColliderOf(data.Key.Key2) ?? other.ColliderOf(data.Key.Key1);
        if (first is null || second is null)
            return;
        ref var contact = ref data.Contact0;
        if ((data.UsageMask & ContactData.MaskContact0) == 0)
        {
            if ((data.UsageMask & ContactData.MaskContact1) != 0)
                contact = ref data.Contact1;
            else if ((data.UsageMask & ContactData.MaskContact2) != 0)
                contact = ref data.Contact2;
            else
                contact = ref data.Contact3;
        }
        var onFirst = arbiter.Body1.Position.ToEngine() + contact.RelativePosition1.ToEngine();
        var onSecond = arbiter.Body2.Position.ToEngine() + contact.RelativePosition2.ToEngine();
        // Jitter2's normal pushes the second body along it and the first against it.
        _contacts.Add(new PendingContact(body, first, other, second, (onFirst + onSecond) * 0.5f, contact.Normal.ToEngine()));
    }

    /// <summary>True when the two bodies already touched before this step, through another shape pair.</summary>
    private bool TouchedBefore(PendingContact pending)
    {
        foreach (var existing in pending.First.Jitter.Contacts)
        {
            if (existing.Body2.Tag is not PhysicsBody b2 || existing.Body1.Tag is not PhysicsBody b1)
                continue;
            if (pending.Joins(b1, b2) && !_newArbiters.Contains(existing))
                return true;
        }
        return false;
    }

    private void DeliverContacts()
    {
        for (var i = 0; i < _contacts.Count; i++)
        {
            var c = _contacts[i];
            if (!CallbackDelivery.Present(c.FirstCollider, c.First) || !CallbackDelivery.Present(c.SecondCollider, c.Second)
                || TouchedBefore(c))
                continue;
            CallbackDelivery.ContactBegin(c.First, c.FirstCollider,
                new Contact(c.FirstCollider, c.SecondCollider, c.Second.Owner, c.Second.Transform, c.Point, -c.Normal));
            // What the first side did may have taken the second side away; its own changes do not cancel the event.
            if (!CallbackDelivery.Present(c.SecondCollider, c.Second))
                continue;
            CallbackDelivery.ContactBegin(c.Second, c.SecondCollider,
                new Contact(c.SecondCollider, c.FirstCollider, c.First.Owner, c.First.Transform, c.Point, c.Normal));
        }
        _contacts.Clear();
        _newArbiters.Clear();
    }

    private void DeliverTriggers()
    {
        for (var i = 0; i < _entered.Count; i++)
        {
            var (a, b) = _entered[i];
            if (!Present(a) || !Present(b))
                continue;
            CallbackDelivery.TriggerEnter(a, b);
            if (!Present(b))
                continue;
            CallbackDelivery.TriggerEnter(b, a);
        }
        _entered.Clear();
    }

    private static bool Present(Collider collider) => collider.Body is { } body && CallbackDelivery.Present(collider, body);

    private bool HitsTriggers(TriggerQuery query) => query switch
    {
        TriggerQuery.Ignore => false,
        TriggerQuery.Collide => true,
        _ => QueriesHitTriggers,
    };

    private static bool ValidLayer(int layer)
    {
        if (layer is >= 0 and < 32)
            return true;
        EngineLog.Error($"Physics: layer {layer} does not exist; layers are 0 to 31.");
        return false;
    }

    private readonly record struct PendingContact(
        PhysicsBody First, Collider FirstCollider, PhysicsBody Second, Collider SecondCollider, Vector3 Point, Vector3 Normal)
    {
        public bool Joins(PhysicsBody a, PhysicsBody b) =>
            (ReferenceEquals(First, a) && ReferenceEquals(Second, b)) || (ReferenceEquals(First, b) && ReferenceEquals(Second, a));
    }
}
