namespace Engine.Tests.Templates;

/// <summary>A component whose start throws, as a physics shape the library refuses would.</summary>
public sealed class FailingStartProbe : ScriptComponent
{
    protected internal override void OnEnabled() => throw new ArgumentOutOfRangeException("proxy", "the shape is too large");
}
