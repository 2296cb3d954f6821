using System.Reflection;

namespace Engine.Templates;

/// <summary>A field or property that templates set by name and that instantiating copies.</summary>
internal sealed class DataMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public DataMember(FieldInfo field)
    {
        _field = field;
        Member = field;
        Type = field.FieldType;
        Limit = field.GetCustomAttribute<LimitAttribute>();
    }

    public DataMember(PropertyInfo property)
    {
        _property = property;
        Member = property;
        Type = property.PropertyType;
        Limit = property.GetCustomAttribute<LimitAttribute>();
    }

    public MemberInfo Member { get; }

    public string Name => Member.Name;

    public Type Type { get; }

    /// <summary>The range a value read from a file must lie in, or null for any value of the type.</summary>
    public LimitAttribute? Limit { get; }

    /// <summary>Sets the value by reflection; parsing uses this, copying uses compiled code instead.</summary>
    public void SetValue(object target, object? value)
    {
        if (_field is not null)
            _field.SetValue(target, value);
        else
            _property!.SetValue(target, value);
    }
}
