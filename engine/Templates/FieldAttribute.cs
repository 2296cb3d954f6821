namespace Engine.Templates;

/// <summary>
/// Marks a non-public field or property as template data: templates and data assets may set it by name, and
/// instantiating copies it, just as for public fields and settable properties.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class FieldAttribute : Attribute
{
}
