using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>A script that keeps every contact and trigger callback its object receives.</summary>
public sealed class PhysicsRecorder : ScriptComponent
{
    public List<Contact> Contacts { get; } = new();

    public List<Collider> Triggers { get; } = new();

    /// <summary>Run after recording each contact; lets a test act from inside the callback.</summary>
    public Action<Contact>? AfterContact { get; set; }

    /// <summary>Run after recording each trigger enter.</summary>
    public Action<Collider>? AfterTrigger { get; set; }

    protected internal override void OnContactBegin(Contact contact)
    {
        Contacts.Add(contact);
        AfterContact?.Invoke(contact);
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        Triggers.Add(other);
        AfterTrigger?.Invoke(other);
    }
}
