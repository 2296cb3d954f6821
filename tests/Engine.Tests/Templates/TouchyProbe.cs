namespace Engine.Tests.Templates;

/// <summary>A component with a property that cannot be read, between two plain fields.</summary>
public sealed class TouchyProbe : Component
{
    public int Before;

    public int Fragile
    {
        get => throw new InvalidOperationException("not readable here");
        set => Before += 0 * value;
    }

    public int After;
}
