using Desktop.Tests.Run;
using Engine;

namespace Desktop.Tests.Backend;

/// <summary>Focus moved with xdotool (CI runs under xvfb-run with it installed) pauses and resumes the scripts.</summary>
[Collection(WindowCollection.Name)]
public class WindowFocusTests(WindowFixture window)
{
    private static readonly TimeSpan StepLimit = TimeSpan.FromSeconds(20);

    [Fact]
    public void LosingFocus_Pauses_AndRegainingIt_Resumes()
    {
        var recorder = new SceneObject("Recorder").AddComponent<PauseRecorder>();
        var self = FirstLine(Xdotool("search", "--pid", Environment.ProcessId.ToString()));
        var root = FirstLine(Xdotool("search", "--maxdepth", "0", ".*"));
        Xdotool("windowfocus", "--sync", self);
        Frames(3);
        recorder.Seen.Clear();

        Xdotool("windowfocus", "--sync", root);
        Frames(3);
        Assert.Equal([true], recorder.Seen);

        Xdotool("windowfocus", "--sync", self);
        Frames(3);
        Assert.Equal([true, false], recorder.Seen);
        SceneObject.Destroy(recorder.Owner);
        Frames(1);
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            window.Host.Host.RunFrame(window.Backend.BeginFrame());
            window.Backend.Draw();
        }
    }

    private static string Xdotool(params string[] args)
    {
        var (code, output) = ChildProcess.Run("xdotool", args, StepLimit);
        Assert.True(code == 0, $"xdotool {string.Join(' ', args)} failed ({code}): {output}");
        return output;
    }

    private static string FirstLine(string output) =>
        output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).First(l => l.All(char.IsDigit));

    private sealed class PauseRecorder : ScriptComponent
    {
        public List<bool> Seen { get; } = new();

        protected override void OnPause(bool paused) => Seen.Add(paused);
    }
}
