using System.Runtime.Versioning;
using Engine.Settings;

namespace Desktop.Tests.Run;

/// <summary>
/// The one-game lock holds however the lock file fails: a second game on the same folder is turned away
/// while the first plays on; a read-only folder plays without saving and says so, and so does a settings
/// file that cannot even be read. Where a folder's mode must stop the game, the games run as an unprivileged user.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class FolderLockTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);
    private readonly TempFolder _data = new();

    public void Dispose()
    {
        // A read-only folder must be writable again to be removed.
        File.SetUnixFileMode(_data.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        _data.Dispose();
    }

    /// <summary>Ways the lock file cannot be used, other than another game holding it.</summary>
    public static TheoryData<string> UnusableLockFiles => ["lock file is a folder", "runtime file locking off", "read-only folder"];

    [Theory]
    [MemberData(nameof(UnusableLockFiles))]
    public void ASecondGame_IsTurnedAway_WhenTheLockFileCannotBeUsed(string how)
    {
        var (environment, runner) = Prepare(how);
        using var first = ChildProcess.StartDesktop(["--headless", "--frames", "100000000", "--startup-trace", "--data-dir", _data.Path], environment, runner);
        // The start-up line comes after the first frame, long after the folder was taken.
        Assert.True(first.WaitForOutput("frame-run=", Limit), $"the first game never ran a frame: {Ended(first)}");

        using var second = ChildProcess.StartDesktop(["--headless", "--stroke", "line", "--quit-after-race", "--data-dir", _data.Path], environment, runner);
        var (code, output) = second.Wait(Limit);

        Assert.True(code == ExitCodes.FolderInUse, $"exit {code}:\n{output}");
        Assert.Contains($"the game is already running with the data folder '{_data.Path}'", output);
        Assert.DoesNotContain("race:", output);
        Assert.False(first.HasExited, "the first game stopped");
    }

    [Fact]
    public void AReadOnlyFolder_PlaysTheSavedLevelWithTheSavedGold_AndSaysNothingIsSaved()
    {
        var (environment, runner) = Prepare("read-only folder");

        using var game = ChildProcess.StartDesktop(["--headless", "--stroke", "big-circle", "--quit-after-race", "--data-dir", _data.Path], environment, runner);
        var (code, output) = game.Wait(Limit);

        Assert.True(code == ExitCodes.ProgressNotSaved, $"exit {code}:\n{output}");
        var race = RaceLine.Single(output);
        Assert.Equal((7, "Success"), (race.Level, race.Result));
        Assert.Contains($"progress: not saved (the settings file {Path.Combine(_data.Path, SqliteSettingsStore.FileName)} cannot be written (", output);
        Assert.Contains("the progress shown is the last one saved)", output);
        Assert.Equal(500, StoredSetting.Int(_data.Path, "gold"));
    }

    [Fact]
    public void AGameThatCanLockNeitherTheFolderNorItsLockFile_RefusesToStart_AndSaysWhy()
    {
        StoreProgress(level: 7, gold: 500);
        var store = Path.Combine(_data.Path, SqliteSettingsStore.FileName);
        var before = File.ReadAllBytes(store);
        // The folder can be entered but not read (no folder lock) nor written, and the lock file cannot be opened.
        File.SetUnixFileMode(Path.Combine(_data.Path, DataFolderLock.FileName), UnixFileMode.None);
        File.SetUnixFileMode(_data.Path, UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);

        using var game = ChildProcess.StartDesktop(["--headless", "--stroke", "line", "--quit-after-race", "--data-dir", _data.Path],
            new Dictionary<string, string>(), ChildProcess.AsUnprivilegedUser);
        var (code, output) = game.Wait(Limit);

        Assert.True(code == ExitCodes.CannotStart, $"exit {code}:\n{output}");
        Assert.Contains($"Desktop: cannot lock the data folder '{_data.Path}' (the folder cannot be opened for its lock: ", output);
        Assert.Contains("so another game could share it; not starting.", output);
        Assert.DoesNotContain("race:", output);
        Assert.Equal(before, File.ReadAllBytes(store));
    }

    [Fact]
    public void ASettingsFileThatCannotBeRead_IsLeftAsItIs_AndTheRaceSaysTheProgressShownIsNotTheSavedOne()
    {
        StoreProgress(level: 7, gold: 500);
        var store = Path.Combine(_data.Path, SqliteSettingsStore.FileName);
        var before = File.ReadAllBytes(store);
        File.SetUnixFileMode(store, UnixFileMode.None);
        File.SetUnixFileMode(_data.Path, (UnixFileMode)0b111_111_111);

        using var game = ChildProcess.StartDesktop(["--headless", "--stroke", "line", "--quit-after-race", "--data-dir", _data.Path],
            new Dictionary<string, string>(), ChildProcess.AsUnprivilegedUser);
        var (code, output) = game.Wait(Limit);

        Assert.True(code == ExitCodes.ProgressNotSaved, $"exit {code}:\n{output}");
        Assert.Equal(1, RaceLine.Single(output).Level);
        Assert.Contains($"progress: not saved (the settings file {store} cannot be read (permission denied), so the progress shown is not the saved one; the file is left as it is)", output);
        Assert.Equal(before, File.ReadAllBytes(store));
    }

    /// <summary>Sets the folder up for <paramref name="how"/>, with progress stored at level 7 and 500 gold.</summary>
    private (Dictionary<string, string> Environment, string[] Runner) Prepare(string how)
    {
        StoreProgress(level: 7, gold: 500);
        switch (how)
        {
            case "lock file is a folder":
                File.Delete(Path.Combine(_data.Path, DataFolderLock.FileName));
                Directory.CreateDirectory(Path.Combine(_data.Path, DataFolderLock.FileName));
                return ([], []);
            case "runtime file locking off":
                return (new Dictionary<string, string> { ["DOTNET_SYSTEM_IO_DISABLEFILELOCKING"] = "1" }, []);
            default:
                // Root writes anywhere, whatever the folder's mode: the games then run as an unprivileged user.
                File.SetUnixFileMode(_data.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead |
                    UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
                return ([], ChildProcess.AsUnprivilegedUser);
        }
    }

    private void StoreProgress(int level, int gold)
    {
        var (code, output) = ChildProcess.StartDesktop(["--headless", "--frames", "5", "--data-dir", _data.Path], new Dictionary<string, string>(), []).Wait(Limit);
        Assert.True(code == 0, output);
        using var store = SqliteSettingsStore.Open(_data.Path);
        store.SetInt("currentLevel", level);
        store.SetInt("gold", gold);
    }

    private static string Ended(ChildProcess child) => child.HasExited ? child.Wait(Limit).Output : "still running";
}
