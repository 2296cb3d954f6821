using Engine.Logging;

namespace Engine.Physics;

/// <summary>Hands contact and trigger callbacks to the scripts of an object, skipping what is on its way out.</summary>
internal static class CallbackDelivery
{
    /// <summary>True while a collider still belongs to <paramref name="body"/> and nothing of it is being destroyed.</summary>
    public static bool Present(Collider collider, PhysicsBody body) =>
        ReferenceEquals(collider.Body, body) && collider.Shape is not null && collider.IsActiveAndEnabled
        && !collider.IsDestroying && !Leaving(collider.Owner) && !Leaving(body.Transform.Owner);

    /// <summary>Calls OnContactBegin on the scripts of the body's object and, if different, the collider's object.</summary>
    public static void ContactBegin(PhysicsBody body, Collider collider, in Contact contact)
    {
        ContactBegin(body.Transform.Owner, contact);
        if (!ReferenceEquals(collider.Owner, body.Transform.Owner) && Present(collider, body))
            ContactBegin(collider.Owner, contact);
    }

    /// <summary>Calls OnTriggerEnter on the scripts of the collider's object and, if different, its body's object.</summary>
    public static void TriggerEnter(Collider collider, Collider other)
    {
        var body = collider.Body!;
        TriggerEnter(collider.Owner, other);
        if (!ReferenceEquals(collider.Owner, body.Transform.Owner) && Present(collider, body))
            TriggerEnter(body.Transform.Owner, other);
    }

    private static void ContactBegin(SceneObject obj, in Contact contact) =>
        Deliver(obj, contact, static (script, c) => script.OnContactBegin(c));

    private static void TriggerEnter(SceneObject obj, Collider other) =>
        Deliver(obj, other, static (script, o) => script.OnTriggerEnter(o));

    /// <summary>
    /// Calls <paramref name="call"/> on each live, enabled script of <paramref name="obj"/>, stopping when the object
    /// starts leaving; a script that throws is logged and the others still get the call.
    /// </summary>
    private static void Deliver<T>(SceneObject obj, T argument, Action<ScriptComponent, T> call)
    {
        var count = obj.ComponentCount;
        for (var i = 0; i < count && i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is not ScriptComponent { IsActiveAndEnabled: true, IsDestroying: false } script)
                continue;
            if (Leaving(obj))
                return;
            var ledger = EngineHost.Current.Loop.Allocations;
            var start = ledger is null ? 0 : AllocationLedger.Start();
            try
            {
                call(script, argument);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
            ledger?.Note(script.GetType(), typeof(T) == typeof(Collider) ? nameof(ScriptComponent.OnTriggerEnter) : nameof(ScriptComponent.OnContactBegin), start);
        }
    }

    /// <summary>True when the object or an ancestor was destroyed or is waiting to be.</summary>
    private static bool Leaving(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.Owner.IsDestroying || t.Owner.IsDestroyed)
                return true;
        return false;
    }
}
