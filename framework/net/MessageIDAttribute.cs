namespace OxBasic.Net;

/// <summary>The (main, sub) identifier of a message type; read from the message's own type only.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false, AllowMultiple = false)]
public sealed class MessageIDAttribute : Attribute
{
    public MessageIDAttribute(uint main, uint sub)
    {
        this.main = main;
        this.sub = sub;
    }

    /// <summary>The message family.</summary>
    public readonly uint main;

    /// <summary>The message within its family.</summary>
    public readonly uint sub;
}
