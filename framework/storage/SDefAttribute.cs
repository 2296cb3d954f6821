namespace OxBasic.Storage;

/// <summary>The default of a stored-value field of a record; the constructor used sets one of the three members.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class SDefAttribute : Attribute
{
    public readonly int intv;
    public readonly float floatv;
    public readonly string? stringv;

    /// <summary>Default of an <see cref="SInt"/> field.</summary>
    public SDefAttribute(int v) => intv = v;

    /// <summary>Default of an <see cref="SFloat"/> field.</summary>
    public SDefAttribute(float v) => floatv = v;

    /// <summary>Default of an <see cref="SString"/> field.</summary>
    public SDefAttribute(string v) => stringv = v;
}
