namespace Engine.Tests.Templates;

/// <summary>A component whose constructor always fails.</summary>
public sealed class ThrowingProbe : Component
{
    public const string Reason = "this component cannot be made";

    public ThrowingProbe() => throw new InvalidOperationException(Reason);
}
