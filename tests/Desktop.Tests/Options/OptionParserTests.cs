using System.Numerics;
using Desktop.Options;
using Game.UI.Strokes;

namespace Desktop.Tests.Options;

public class OptionParserTests
{
    [Fact]
    public void NoArguments_GiveTheDefaults()
    {
        var result = OptionParser.Parse([]);

        Assert.True(result.Ok);
        Assert.Equal(new DesktopOptions(), result.Options);
    }

    [Fact]
    public void EveryOption_IsRead_InBothSpellings()
    {
        var data = Path.Combine(Path.GetTempPath(), "dd");
        var shot = Path.Combine(Path.GetTempPath(), "s.png");
        var result = OptionParser.Parse(["--width", "720", "--height=1280", "--fullscreen", "--data-dir", data, "--frames=30", "--screenshot", shot, "--server=http://127.0.0.1:5080/studio/"]);

        Assert.True(result.Ok, result.Error);
        var o = result.Options!;
        Assert.Equal(720, o.Width);
        Assert.Equal(1280, o.Height);
        Assert.True(o.Fullscreen);
        Assert.Equal(data, o.DataDir);
        Assert.Equal(30, o.Frames);
        Assert.Equal(shot, o.Screenshot);
        Assert.Equal(new Uri("http://127.0.0.1:5080/studio/"), o.Server);
        Assert.False(o.Headless);
    }

    [Fact]
    public void RelativePaths_BecomeFull()
    {
        var result = OptionParser.Parse(["--screenshot", "out/shot.png", "--data-dir", "data"]);

        Assert.Equal(Path.GetFullPath("out/shot.png"), result.Options!.Screenshot);
        Assert.Equal(Path.GetFullPath("data"), result.Options.DataDir);
    }

    [Theory]
    [InlineData("--headless")]
    [InlineData("--bench-draw")]
    [InlineData("--bench-race")]
    [InlineData("--blank-window")]
    [InlineData("--demo")]
    [InlineData("--quit-after-race")]
    [InlineData("--frame-stats")]
    [InlineData("--startup-trace")]
    [InlineData("--bench-window-session")]
    [InlineData("--help")]
    public void Flags_AreSet(string flag)
    {
        var o = OptionParser.Parse([flag]).Options!;

        Assert.Equal(flag == "--headless", o.Headless);
        Assert.Equal(flag == "--bench-draw", o.BenchDraw);
        Assert.Equal(flag == "--bench-race", o.BenchRace);
        Assert.Equal(flag == "--blank-window", o.BlankWindow);
        Assert.Equal(flag == "--demo", o.Demo);
        Assert.Equal(flag == "--quit-after-race", o.QuitAfterRace);
        Assert.Equal(flag == "--frame-stats", o.FrameStats);
        Assert.Equal(flag == "--startup-trace", o.StartupTrace);
        Assert.Equal(flag == "--bench-window-session", o.BenchWindowSession);
        Assert.Equal(flag == "--help", o.Help);
        Assert.Equal(flag == "--quit-after-race", o.Unattended);
    }

    [Theory]
    [InlineData(null, "--demo", "--frames", "5")]
    [InlineData("grid", "--demo", "grid", "--frames", "5")]
    [InlineData("grid", "--frames", "5", "--demo=grid")]
    [InlineData("ads", "--demo", "ads", "--frames", "5")]
    public void Demo_TakesAnOptionalSceneName(string? scene, params string[] args)
    {
        var result = OptionParser.Parse(args);

        Assert.True(result.Ok, result.Error);
        Assert.True(result.Options!.Demo);
        Assert.Equal(scene, result.Options.DemoScene);
        Assert.Equal(5, result.Options.Frames);
    }

    [Theory]
    [InlineData("cubes", "--bench-draw")]
    [InlineData("cubes", "--bench-draw", "cubes")]
    [InlineData("race", "--bench-draw", "race", "--level", "2", "--frames", "400")]
    [InlineData("race", "--level", "2", "--bench-draw=race", "--screenshot", "a.png")]
    public void BenchDraw_TakesAnOptionalSceneName(string scene, params string[] args)
    {
        var result = OptionParser.Parse(args);

        Assert.True(result.Ok, result.Error);
        Assert.True(result.Options!.BenchDraw);
        Assert.Equal(scene, result.Options.BenchDrawScene);
    }

    [Fact]
    public void TheServerAndLeaderboardOptions_AreRead()
    {
        var o = OptionParser.Parse(["--server", "https://stats.example.test:8443/", "--leaderboard"]).Options!;
        var none = OptionParser.Parse([]).Options!;

        Assert.Equal((new Uri("https://stats.example.test:8443/"), true), (o.Server, o.Leaderboard));
        Assert.Equal(((Uri?)null, false), (none.Server, none.Leaderboard));
    }

    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--antialias", "on" }, true)]
    [InlineData(new[] { "--antialias=off" }, false)]
    public void TheAntialiasOption_IsRead(string[] args, bool? expected)
    {
        var result = OptionParser.Parse(args);

        Assert.True(result.Ok, result.Error);
        Assert.Equal(expected, result.Options!.Antialias);
    }

    [Fact]
    public void TheUnattendedOptions_AreRead()
    {
        var shot = Path.Combine(Path.GetTempPath(), "s.png");
        var result = OptionParser.Parse(["--level", "7", "--stroke=zigzag", "--quit-after-race", "--max-race-seconds", "12.5",
            "--fps=0", "--screenshot", shot, "--screenshot-at", "90, 30,90"]);

        Assert.True(result.Ok, result.Error);
        var o = result.Options!;
        Assert.Equal(7, o.Level);
        Assert.Equal("zigzag", o.Stroke);
        Assert.Equal(CanonicalStroke.Points("zigzag"), o.StrokePoints);
        Assert.True(o.QuitAfterRace);
        Assert.True(o.Unattended);
        Assert.Equal(12.5f, o.MaxRaceSeconds);
        Assert.Equal(0, o.Fps);
        Assert.Equal([30, 90], o.ScreenshotAt);
    }

    [Fact]
    public void WithoutUnattendedOptions_TheStoredLevelIsKept_AndRacesMayLastFiveMinutes()
    {
        var o = OptionParser.Parse([]).Options!;

        Assert.Null(o.Level);
        Assert.Null(o.StrokePoints);
        Assert.False(o.Unattended);
        Assert.Equal(300f, o.MaxRaceSeconds);
    }

    [Theory]
    [InlineData("circle")]
    [InlineData("line")]
    [InlineData("tall")]
    [InlineData("zigzag")]
    public void EveryCanonicalStroke_IsKnownByName(string name)
    {
        var o = OptionParser.Parse(["--stroke", name]).Options!;

        Assert.Equal(CanonicalStroke.Points(name), o.StrokePoints);
        Assert.True(o.Unattended);
    }

    [Fact]
    public void ThenStrokes_AreReadInOrder_WithTheirMoments()
    {
        var result = OptionParser.Parse(["--stroke", "big-circle", "--then", "line@12.5", "--then=round-050@30m", "--then", "tall@75%"]);

        Assert.True(result.Ok, result.Error);
        var then = result.Options!.ThenStrokes;
        Assert.Equal([StrokeBank.Points("line"), StrokeBank.Points("round-050"), StrokeBank.Points("tall")], then.Select(t => t.Points));
        Assert.Equal([new StrokeMoment(StrokeMomentKind.Seconds, 12.5f), new StrokeMoment(StrokeMomentKind.Metres, 30f), new StrokeMoment(StrokeMomentKind.Share, 0.75f)],
            then.Select(t => t.At));
    }

    [Theory]
    [InlineData(new[] { "--then", "line@5" }, "--then needs --stroke")]
    [InlineData(new[] { "--stroke", "line", "--then", "line" }, "must be a stroke and a moment")]
    [InlineData(new[] { "--stroke", "line", "--then", "line@soon" }, "'soon' is not a moment")]
    [InlineData(new[] { "--stroke", "line", "--then", "nowhere-stroke@5" }, "is neither")]
    public void ABadThenStroke_IsRefusedWithTheReason(string[] args, string expected)
    {
        var result = OptionParser.Parse(args);

        Assert.False(result.Ok);
        Assert.Contains(expected, result.Error);
    }

    [Fact]
    public void AStrokeFile_GivesItsPoints()
    {
        var file = Path.Combine(Path.GetTempPath(), "stroke-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, "[[0.1, 0.2], [0.5, 0.25], [0.9, 0.3]]");
        try
        {
            var o = OptionParser.Parse(["--stroke", file]).Options!;

            Assert.Equal([new Vector2(0.1f, 0.2f), new Vector2(0.5f, 0.25f), new Vector2(0.9f, 0.3f)], o.StrokePoints);
            Assert.Equal(file, o.Stroke);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData("{\"points\": []}", "must be a JSON array")]
    [InlineData("[]", "has no points")]
    [InlineData("[[0.1, 0.2], [0.3]]", "point 1 is not a pair")]
    [InlineData("[[0.1, 0.2]", "not valid JSON")]
    public void ABadStrokeFile_IsRefusedWithTheReason(string text, string expected)
    {
        var file = Path.Combine(Path.GetTempPath(), "stroke-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, text);
        try
        {
            var result = OptionParser.Parse(["--stroke", file]);

            Assert.False(result.Ok);
            Assert.Contains(file, result.Error);
            Assert.Contains(expected, result.Error);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Help_WinsOverOtherwiseConflictingOptions()
    {
        var result = OptionParser.Parse(["--headless", "--screenshot", "x.png", "--help"]);

        Assert.True(result.Ok);
        Assert.True(result.Options!.Help);
    }

    [Theory]
    [InlineData("unknown option '--colour'", "--colour")]
    [InlineData("unexpected argument 'level1'", "level1")]
    [InlineData("--width needs a value", "--width")]
    [InlineData("--width must be", "--width", "wide")]
    [InlineData("--width must be", "--width", "0")]
    [InlineData("--width must be", "--width", "-5")]
    [InlineData("--height must be", "--height", "16385")]
    [InlineData("--height must be", "--height", "1e3")]
    [InlineData("--frames must be", "--frames", "0")]
    [InlineData("--frames must be", "--frames=")]
    [InlineData("--frames must be", "--frames", "99999999999")]
    [InlineData("--screenshot needs a file path", "--screenshot", " ")]
    [InlineData("--screenshot needs a file path", "--screenshot", "/tmp")]
    [InlineData("--data-dir needs a folder", "--data-dir=")]
    [InlineData("--server must be", "--server", "127.0.0.1:5080")]
    [InlineData("--server must be", "--server", "file:///etc/passwd")]
    [InlineData("--server must be", "--server", "http://user:secret@example.test/")]
    [InlineData("--server must be", "--server", "http://example.test/?x=1")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--screenshot needs a window", "--headless", "--screenshot", "a.png")]
    [InlineData("--bench-draw needs a window", "--bench-draw", "--headless")]
    [InlineData("--level must be", "--level", "0")]
    [InlineData("--level must be", "--level", "first")]
    [InlineData("--level must be", "--level", "2147483647")]
    [InlineData("--level needs a value", "--level")]
    [InlineData("--server needs a value", "--server")]
    [InlineData("--leaderboard takes no value", "--leaderboard=yes")]
    [InlineData("--stroke 'spiral' is neither", "--stroke", "spiral")]
    [InlineData("--stroke must be one of", "--stroke=")]
    [InlineData("--max-race-seconds must be", "--quit-after-race", "--max-race-seconds", "0")]
    [InlineData("--max-race-seconds must be", "--quit-after-race", "--max-race-seconds", "-5")]
    [InlineData("--max-race-seconds must be", "--quit-after-race", "--max-race-seconds", "NaN")]
    [InlineData("--max-race-seconds must be", "--quit-after-race", "--max-race-seconds", "1e3")]
    [InlineData("--max-race-seconds must be", "--quit-after-race", "--max-race-seconds", "86401")]
    [InlineData("--max-race-seconds needs --quit-after-race", "--max-race-seconds", "20")]
    [InlineData("--quit-after-race takes no value", "--quit-after-race=yes")]
    [InlineData("--fps must be", "--fps", "-1")]
    [InlineData("--fps must be", "--fps", "1001")]
    [InlineData("--antialias must be on or off, not 'yes'", "--antialias", "yes")]
    [InlineData("--antialias must be on or off, not ''", "--antialias=")]
    [InlineData("--screenshot-at must be", "--screenshot", "a.png", "--screenshot-at", "0")]
    [InlineData("--screenshot-at must be", "--screenshot", "a.png", "--screenshot-at", "10,,20")]
    [InlineData("--screenshot-at must be", "--screenshot", "a.png", "--screenshot-at", "ten")]
    [InlineData("--screenshot-at needs --screenshot", "--screenshot-at", "10")]
    [InlineData("--demo: unknown scene 'maze' (known: grid, ads)", "--demo", "maze")]
    [InlineData("--demo: unknown scene ''", "--demo=")]
    [InlineData("cannot be used with --demo", "--demo", "grid", "--level", "2")]
    [InlineData("cannot be used with --demo", "--demo", "--level", "2")]
    [InlineData("cannot be used with --demo", "--demo", "--stroke", "line")]
    [InlineData("cannot be used with --demo", "--demo", "--quit-after-race")]
    [InlineData("--bench-race runs without a window", "--bench-race", "--screenshot", "a.png")]
    [InlineData("cannot be used together", "--bench-race", "--bench-draw")]
    [InlineData("--startup-trace times the start of a game", "--startup-trace", "--bench-race")]
    [InlineData("--startup-trace times the start of a game", "--startup-trace", "--bench-window-session")]
    [InlineData("--bench-window-session plays a whole session in a window", "--bench-window-session", "--headless")]
    [InlineData("--bench-window-session plays a whole session in a window", "--bench-window-session", "--frames", "10")]
    [InlineData("--bench-window-session plays a whole session in a window", "--bench-window-session", "--demo")]
    [InlineData("--bench-draw: unknown scene 'sky' (known: cubes, race)", "--bench-draw", "sky")]
    [InlineData("--bench-draw cannot be used with --demo", "--bench-draw", "race", "--demo")]
    [InlineData("the cubes bench takes none of them", "--bench-draw", "--level", "2")]
    [InlineData("the cubes bench takes none of them", "--bench-draw", "cubes", "--screenshot", "a.png")]
    [InlineData("--blank-window opens a window of its own", "--blank-window", "--headless")]
    [InlineData("--blank-window opens a window of its own", "--blank-window", "--bench-race")]
    public void BadInput_IsRefusedWithAReason(string expected, params string[] args)
    {
        var result = OptionParser.Parse(args);

        Assert.False(result.Ok);
        Assert.Null(result.Options);
        Assert.Contains(expected, result.Error);
    }
}
