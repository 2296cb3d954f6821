using Engine.Settings;
using Microsoft.Data.Sqlite;

namespace Desktop.Tests.Run;

/// <summary>
/// A game whose data folder is on a full disk plays on: its log file is turned off with one line on standard
/// error, the player is told progress is not saved, and an unattended race says so with its exit code. Where
/// the test may not mount a small disk, the log file alone is put on the system's always-full device; so is
/// standard output, where the race line goes.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class FullDiskTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    [Fact]
    public void AHeadlessRaceOnAFullDisk_PlaysTheSavedLevel_TurnsTheLogFileOff_AndExitsWithProgressNotSaved()
    {
        var (owner, realDisk) = FullDiskWithProgress(out var data);
        using var _ = owner;

        using var game = ChildProcess.StartDesktop(["--headless", "--stroke", "big-circle", "--quit-after-race", "--data-dir", data]);
        var (code, output) = game.Wait(Limit);

        var race = RaceLine.Single(output);
        Assert.Equal((7, "Success"), (race.Level, race.Result));
        if (realDisk)
        {
            Assert.True(code == ExitCodes.ProgressNotSaved, $"exit {code}:\n{output}");
            Assert.Contains($"progress: not saved (the settings file {Path.Combine(data, SqliteSettingsStore.FileName)} cannot be written (the disk is full)", output);
        }
        else
        {
            Assert.True(code == ExitCodes.Done, $"exit {code}:\n{output}");
        }
        Assert.Single(SinkFailures(output), l => l.StartsWith($"Log: the log file '{Path.Combine(data, "engine.log")}' failed (IOException: No space left on device"));
        Assert.DoesNotContain("Unhandled exception", output);
    }

    [Fact]
    public void AWindowOnAFullDisk_OpensAndDraws_WithTheLogFileTurnedOff()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Fail("no X display: run under xvfb-run");
        using var _ = FullDiskWithProgress(out var data).Owner;

        using var game = ChildProcess.StartDesktop(["--frames", "30", "--width", "360", "--height", "640", "--data-dir", data]);
        var (code, output) = game.Wait(Limit);

        Assert.True(code == ExitCodes.Done, $"exit {code}:\n{output}");
        Assert.Single(SinkFailures(output));
        Assert.DoesNotContain("Unhandled exception", output);
    }

    [Fact]
    public void ARaceWhoseStandardOutputIsAFullDevice_EndsWithItsOwnExitCode_AndSaysSoOnce()
    {
        using var data = new TempFolder();
        var desktop = Path.Combine(AppContext.BaseDirectory, "Desktop.dll");

        // The shell only points the game's standard output at the always-full device; the command is fixed.
        var (code, output) = ChildProcess.Run("/bin/sh", ["-c", "exec \"$0\" \"$@\" > /dev/full", Engine.Testing.DotnetHost.Path, desktop,
            "--headless", "--stroke", "line", "--quit-after-race", "--data-dir", data.Path], Limit);

        Assert.True(code == ExitCodes.Done, $"exit {code}:\n{output}");
        Assert.Single(SinkFailures(output), l => l.StartsWith("Log: standard output failed (IOException: No space left on device"));
        Assert.DoesNotContain("Unhandled exception", output);
    }

    /// <summary>
    /// A data folder with progress at level 7 on a tiny disk filled to the last byte; or, with no disk (null)
    /// where mounting is not allowed, in a plain folder whose log file is the system's full device.
    /// </summary>
    private static (IDisposable Owner, bool RealDisk) FullDiskWithProgress(out string data)
    {
        var disk = TinyDisk.TryMount(512, out _);
        var plain = disk is null ? new TempFolder() : null;
        data = disk is not null ? Path.Combine(disk.Path, "data") : plain!.Path;
        var (code, output) = ChildProcess.StartDesktop(["--headless", "--frames", "5", "--data-dir", data]).Wait(Limit);
        Assert.True(code == 0, output);
        using (var store = SqliteSettingsStore.Open(data))
        {
            store.SetInt("currentLevel", 7);
            store.SetInt("gold", 500);
        }
        // A value the game drops at start-up, so that the game has something to log whatever else happens.
        using (var connection = new SqliteConnection($"Data Source={Path.Combine(data, SqliteSettingsStore.FileName)};Pooling=False"))
        {
            connection.Open();
            using var insert = connection.CreateCommand();
            insert.CommandText = "INSERT INTO settings VALUES ('oldCounter', 'int', 9999999999)";
            insert.ExecuteNonQuery();
        }
        if (disk is not null)
        {
            disk.Fill();
        }
        else
        {
            var log = Path.Combine(data, "engine.log");
            File.Delete(log);
            File.CreateSymbolicLink(log, "/dev/full");
        }
        return (disk ?? (IDisposable)plain!, disk is not null);
    }

    private static List<string> SinkFailures(string output) =>
        output.Split('\n').Where(l => l.StartsWith("Log: ") && l.Contains("it is turned off")).ToList();
}
