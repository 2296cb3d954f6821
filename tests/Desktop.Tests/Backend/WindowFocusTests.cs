/*
 * Moves the real input focus between the test's window and the root window, and checks through a
 * recording script that each change arrives as one pause or resume. Focus changes reach the
 * scripts by way of the frames run after them.
 */
using Desktop.Tests.Run;
using Engine;

namespace Desktop.Tests.Backend;

/// <summary>Focus moved with xdotool (CI runs under xvfb-run with it installed) pauses and resumes the scripts.</summary>
[Collection(WindowCollection.Name)]
public class WindowFocusTests(WindowFixture window)
{
    private readonly Engine.EnteredHost _entered = window.Enter();

    [Fact]
    public void LosingFocus_Pauses_AndRegainingIt_Resumes()
    {
        var recorder = new SceneObject("Recorder").AddComponent<PauseRecorder>();
        var self = Xdo.FirstId(Xdo.Run("search", "--pid", Environment.ProcessId.ToString()));
        var root = Xdo.FirstId(Xdo.Run("search", "--maxdepth", "0", ".*"));
        Xdo.Focus(self);
        Frames(3);
        // Gaining focus at the start may itself be reported, so the record is emptied to leave
        // only the changes made below.
        recorder.Seen.Clear();

        Xdo.Run("windowfocus", "--sync", root);
        Frames(3);
        Assert.Equal([true], recorder.Seen);

        Xdo.Focus(self);
        Frames(3);
        Assert.Equal([true, false], recorder.Seen);
        SceneObject.Destroy(recorder.Owner);
        Frames(1);
    }

    /// <summary>
    /// BeginFrame's result is handed to the host's frame, so window events reach the scripts before
    /// the draw.
    /// </summary>
    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            window.Host.Host.RunFrame(window.Backend.BeginFrame());
            window.Backend.Draw();
        }
    }



    private sealed class PauseRecorder : ScriptComponent
    {
        public List<bool> Seen { get; } = new();

        protected override void OnPause(bool paused) => Seen.Add(paused);
    }
}
