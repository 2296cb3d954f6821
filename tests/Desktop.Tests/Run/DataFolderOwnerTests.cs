using System.Diagnostics;
using Desktop.Options;
using Desktop.Play;
using Engine;
using Engine.Settings;
using Game.UI;

namespace Desktop.Tests.Run;

/// <summary>One game process per data folder, and a player who is told when progress is not being saved.</summary>
[Collection(DisplayCollection.Name)]
public class DataFolderOwnerTests
{
    [Fact]
    public void ASecondGameOnTheSameFolder_SaysSoAndExitsWithCode5_AndTheLockDiesWithTheFirst()
    {
        using var data = new TempFolder();
        using var first = ChildProcess.StartDesktop(["--headless", "--frames", "100000000", "--data-dir", data.Path]);
        Assert.True(WaitUntilOwned(data.Path, TimeSpan.FromSeconds(30)), "the first game never took the data folder");
        var store = Path.Combine(data.Path, SqliteSettingsStore.FileName);
        // The first game takes the folder before it opens its store and commits its starting values a few frames
        // later; the snapshot waits for those, so that it holds only what the second game must not change.
        Assert.True(StoredSetting.WaitFor(() => StoredSetting.Int(data.Path, "currentLevel") is not null && StoredSetting.Int(data.Path, "soundOn") is not null,
            TimeSpan.FromSeconds(30), TimeSpan.FromMilliseconds(50)), "the first game never stored its starting values");
        var before = Snapshot(store);

        var error = new StringWriter();
        var saved = Console.Error;
        Console.SetError(error);
        int code;
        try
        {
            code = Program.Run(["--headless", "--stroke", "line", "--quit-after-race", "--data-dir", data.Path], TextWriter.Null, error);
        }
        finally
        {
            Console.SetError(saved);
        }

        Assert.Equal(ExitCodes.FolderInUse, code);
        Assert.Contains($"the game is already running with the data folder '{data.Path}'", error.ToString());
        Assert.False(EngineHost.IsRunning);
        Assert.Equal(before, Snapshot(store));

        // A killed game leaves no lock behind.
        first.Dispose();
        using var taken = DataFolderLock.TryTake(data.Path, out var held, out var why);
        Assert.True(taken is not null, $"held={held}: {why}");
    }

    [Theory]
    [InlineData(false, ExitCodes.Done)]
    [InlineData(true, ExitCodes.ProgressNotSaved)]
    public void AStoreThatCannotBeUsed_IsShownInTheWindow_AndFailsAnUnattendedRace(bool unusable, int expectedCode)
    {
        using var data = new TempFolder();
        if (unusable)
            Directory.CreateDirectory(Path.Combine(data.Path, SqliteSettingsStore.FileName));
        var output = new StringWriter();
        var options = OptionParser.Parse(["--headless", "--stroke", "line", "--quit-after-race", "--data-dir", data.Path]).Options!;
        SaveProblemNotice? notice = null;
        string? shown = null;
        var runner = new DesktopRunner(options, new GameSession(options, output, Stopwatch.StartNew()), output)
        {
            BeforeShutdown = host =>
            {
                notice = host.Scenes.FindFirst<SaveProblemNotice>();
                shown = notice?.ShownText;
            },
        };

        var code = runner.Run();

        Assert.True(code == expectedCode, $"exit {code}:\n{output}");
        Assert.Equal("Success", RaceLine.Single(output.ToString()).Result);
        Assert.NotNull(notice);
        if (unusable)
        {
            Assert.StartsWith(SaveProblemNotice.Lead, shown);
            Assert.EndsWith("settings.db is a folder, so it cannot be opened", shown);
            Assert.Contains("progress: not saved (", output.ToString());
        }
        else
        {
            Assert.Null(shown);
            Assert.DoesNotContain("progress: not saved", output.ToString());
        }
    }

    /// <summary>
    /// Waits for the game's log file, which it opens after taking the folder, then checks the folder is owned.
    /// Probing the lock before that could take it from under the starting game.
    /// </summary>
    private static bool WaitUntilOwned(string folder, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit && !File.Exists(Path.Combine(folder, "engine.log")))
            Thread.Sleep(50);
        using var probe = DataFolderLock.TryTake(folder, out var held, out _);
        return held;
    }

    private static string Snapshot(string path) =>
        string.Join("|", new[] { path, path + "-wal" }.Select(p => File.Exists(p) ? Convert.ToHexString(File.ReadAllBytes(p)) : "-"));
}
