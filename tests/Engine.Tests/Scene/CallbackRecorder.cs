namespace Engine.Tests.Scene;

/// <summary>A script that writes each callback it receives into a shared journal.</summary>
public sealed class CallbackRecorder : ScriptComponent
{
    /// <summary>Journal that new recorders write to, so callbacks run inside AddComponent are caught.</summary>
    public static List<string> NextJournal { get; set; } = new();

    public List<string> Journal { get; set; } = NextJournal;

    /// <summary>Label that new recorders take.</summary>
    public static string NextLabel { get; set; } = "r";

    public string Label { get; set; } = NextLabel;

    private void Note(string what) => Journal.Add($"{Label}.{what}");

    protected internal override void OnCreated() => Note("created");
    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnFirstFrame() => Note("first");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnPhysicsStep() => Note("step");
    protected internal override void OnLateFrame() => Note("late");
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnDestroyed() => Note("destroyed");
    protected internal override void OnPause(bool paused) => Note(paused ? "paused" : "resumed");
    protected internal override void OnQuit() => Note("quit");
}
