/*
 * Runs the game in this process without a window and checks exit codes, frame counts and the files
 * left in the data folder. Three tests give a DesktopRunner a session that supplies the scene,
 * while one goes through Program.Run with raw arguments. Run returns only when the game has ended,
 * so scene state is copied out in the BeforeShutdown callback and asserted afterwards.
 * EngineHost.IsRunning is static, hence the checks that a finished or failed run leaves no host
 * behind.
 */
using Desktop.Demo;
using Desktop.Options;
using Engine;
using Engine.Cameras;
using Engine.Rendering;
using Engine.Settings;

namespace Desktop.Tests.Run;

public class HeadlessRunTests
{
    [Fact]
    public void TheDemo_RunsHeadlessForTheGivenFrames_AndTheCapsuleKeepsBouncing()
    {
        using var data = new TempFolder();
        var options = OptionParser.Parse(["--headless", "--frames", "300", "--data-dir", data.Path]).Options!;
        int frameCount = 0, landings = 0;
        float highest = 0f, lowest = float.MaxValue;
        string dataFolder = "";
        var cameras = 0;
        var runner = new DesktopRunner(options, new DemoSession())
        {
            BeforeShutdown = host =>
            {
                frameCount = host.Clock.FrameCount;
                dataFolder = host.DataFolder;
                var spring = host.Scenes.FindFirst<SpringBounce>()!;
                landings = spring.Landings;
                highest = spring.HighestPoint;
                // The capsule's height when the run ends, not a minimum tracked over the frames.
                lowest = spring.Transform.Position.Y;
                cameras = RenderRegistry.Cameras.Count;
                Assert.NotNull(Camera.Main);
            },
        };

        var code = runner.Run();

        Assert.Equal(0, code);
        Assert.Equal(300, runner.FramesRun);
        Assert.Equal(300, frameCount);
        Assert.Equal(data.Path, dataFolder);
        Assert.Equal(1, cameras);
        // Five seconds of bouncing at about one bounce a second, each well above the course.
        Assert.InRange(landings, 3, 10);
        Assert.True(highest > 2f, $"highest point {highest}");
        Assert.True(lowest > 0.5f, $"the capsule sank to {lowest}");
        Assert.True(File.Exists(Path.Combine(data.Path, SqliteSettingsStore.FileName)));
        Assert.False(EngineHost.IsRunning);
    }

    [Fact]
    public void TheProgramEntry_RunsHeadless_AndExitsZero()
    {
        using var data = new TempFolder();

        var code = Program.Run(["--headless", "--frames=5", "--data-dir", data.Path], TextWriter.Null, TextWriter.Null);

        Assert.Equal(0, code);
        Assert.True(File.Exists(Path.Combine(data.Path, "engine.log")));
    }

    [Fact]
    public void ADataFolderThatCannotBeMade_FailsWithExitCodeOne()
    {
        using var temp = new TempFolder();
        var file = Path.Combine(temp.Path, "not-a-folder");
        // A plain file occupies the path, so no directory can be created there; the runner must
        // turn that into exit code 1 instead of throwing.
        File.WriteAllText(file, "x");

        var code = new DesktopRunner(new DesktopOptions { Headless = true, Frames = 1, DataDir = file }, new DemoSession()).Run();

        Assert.Equal(1, code);
        Assert.False(EngineHost.IsRunning);
    }

    [Fact]
    public void ASceneThatStopsTheGame_EndsTheRunEarly()
    {
        using var data = new TempFolder();
        // 1000 frames is only a ceiling: the component asks to quit on its 7th, so a request that
        // was ignored would show up as a larger FramesRun.
        var options = new DesktopOptions { Headless = true, Frames = 1000, DataDir = data.Path };
        var runner = new DesktopRunner(options, new QuitterSession());

        Assert.Equal(0, runner.Run());
        // The frame that asks to quit is itself counted, and no eighth one starts.
        Assert.Equal(QuitAfterFrames.Frames, runner.FramesRun);
    }

    private sealed class QuitterSession : DesktopSession
    {
        public override void Build(EngineHost host) => new SceneObject("Quitter").AddComponent<QuitAfterFrames>();
    }

    private sealed class QuitAfterFrames : ScriptComponent
    {
        public const int Frames = 7;
        private int _seen;

        protected override void OnFrame()
        {
            // Incrementing before comparing makes the seventh call match; equality means the
            // request is made once.
            if (++_seen == Frames)
                EngineHost.Current.RequestQuit();
        }
    }
}
