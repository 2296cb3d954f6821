namespace Engine.Tests.Templates.Twins;

/// <summary>Shares its simple name with <see cref="Engine.Tests.Templates.Twins.Other.Twin"/>, to test ambiguous type names.</summary>
public sealed class Twin : Component
{
    public int Value;
}
