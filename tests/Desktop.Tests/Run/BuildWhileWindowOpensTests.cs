using Desktop.Options;
using Desktop.Tests.Backend;
using Engine;

namespace Desktop.Tests.Run;

/// <summary>
/// A session whose first scene needs no window is built on a worker thread while the window opens; the runner
/// waits for it before it goes on, whether the window opened or not. An unreachable display makes the window
/// fail without a second window in this process.
/// </summary>
[Collection(DisplayCollection.Name)]
public class BuildWhileWindowOpensTests
{
    [Fact]
    public void ABuildThatNeedsNoWindow_RunsOnAWorker_AndHasEndedWhenTheRunDoes()
    {
        using var data = new TempFolder();
        using var display = new NativeEnvironment("DISPLAY", ":4242");
        var session = new RecordingSession(fail: false);

        var code = new DesktopRunner(new DesktopOptions { Frames = 1, DataDir = data.Path }, session).Run();

        Assert.Equal(1, code);
        Assert.True(session.Built);
        Assert.NotEqual(Environment.CurrentManagedThreadId, session.BuildThread);
        Assert.False(EngineHost.IsRunning);
    }

    [Fact]
    public void AFailingBuildOnTheWorker_ComesOutOfRun_AndTheHostIsShutDown()
    {
        using var data = new TempFolder();
        using var display = new NativeEnvironment("DISPLAY", ":4242");

        var error = Assert.Throws<InvalidOperationException>(() => new DesktopRunner(new DesktopOptions { Frames = 1, DataDir = data.Path }, new RecordingSession(fail: true)).Run());

        Assert.Equal(RecordingSession.Failure, error.Message);
        Assert.False(EngineHost.IsRunning);
    }

    private sealed class RecordingSession(bool fail) : DesktopSession
    {
        public const string Failure = "the scene cannot be built";

        public bool Built { get; private set; }

        public int BuildThread { get; private set; }

        public override bool BuildNeedsWindow => false;

        public override void Build(EngineHost host)
        {
            BuildThread = Environment.CurrentManagedThreadId;
            if (fail)
                throw new InvalidOperationException(Failure);
            Built = true;
        }
    }
}
