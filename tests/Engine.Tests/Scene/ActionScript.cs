namespace Engine.Tests.Scene;

/// <summary>A script whose frame callback is set by the test.</summary>
public sealed class ActionScript : ScriptComponent
{
    public Action? OnFrameAction { get; set; }

    protected internal override void OnFrame() => OnFrameAction?.Invoke();
}
