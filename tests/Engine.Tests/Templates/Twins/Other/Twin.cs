namespace Engine.Tests.Templates.Twins.Other;

/// <summary>The second component named "Twin".</summary>
public sealed class Twin : Component
{
    public int Value;
}
