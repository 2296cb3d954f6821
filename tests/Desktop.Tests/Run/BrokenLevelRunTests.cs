using System.Diagnostics;
using Desktop.Options;
using Desktop.Play;
using Engine;
using Engine.Settings;
using Game.UI.Strokes;

namespace Desktop.Tests.Run;

/// <summary>An unattended or headless run of a level whose template does not load ends with its own exit code and names the file.</summary>
public class BrokenLevelRunTests
{
    private const string Level05 = "Resources/Game/Levels/Level05.prefab";

    [Theory]
    [InlineData(5, true, ExitCodes.LevelUnplayable)]
    [InlineData(5, false, ExitCodes.LevelUnplayable)]
    [InlineData(6, true, ExitCodes.Done)]
    public void ABrokenLevelEndsTheRunWithItsOwnCode_AndTheNextLevelStillPlaysItsOwnCourse(int level, bool unattended, int expected)
    {
        using var assets = new TempFolder();
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "assets"), assets.Path);
        File.WriteAllText(Path.Combine(assets.Path, Level05), """{ "name": "Level05", "children": [ """);
        var options = new DesktopOptions
        {
            Headless = true,
            Level = level,
            QuitAfterRace = unattended,
            Stroke = unattended ? "line" : null,
            StrokePoints = unattended ? CanonicalStroke.Points("line") : null,
        };
        var output = new StringWriter();

        var code = Play(options, assets.Path, output, out var frames);

        Assert.True(code == expected, $"exit {code}:\n{output}");
        if (expected == ExitCodes.Done)
        {
            Assert.Equal(6, RaceLine.Single(output.ToString()).Level);
            return;
        }
        Assert.StartsWith($"Level 5 cannot be played: {Level05}: malformed JSON", output.ToString());
        Assert.InRange(frames, 1, 3);
    }

    private static int Play(DesktopOptions options, string assetRoot, TextWriter output, out int frames)
    {
        var session = new GameSession(options, output, Stopwatch.StartNew());
        using var host = new EngineHost(new EngineOptions { AssetRoot = assetRoot, Settings = new MemorySettingsStore(), LogToFile = false, LogToStandardError = false });
        session.Build(host);
        frames = 0;
        while (session.ExitCode is null && frames < 60 * 600)
        {
            session.BeforeFrame(host);
            host.RunFrame(1f / 60f);
            session.AfterFrame(host, ++frames);
        }
        session.EndRun(host, frames);
        session.AfterShutdown();
        return session.ExitCode ?? -1;
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
