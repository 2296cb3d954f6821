/*
 * Damages the settings store in a temporary data folder, runs the game headless inside the test
 * process and checks the notice text the player would see. Each test first prepares the file at
 * StorePath, either as plain text or through SQL, and then calls RunHeadless, which hands back the
 * notice and the printed output. The runs of one test share the folder, so a later run starts from
 * what the earlier one stored.
 */
using System.Diagnostics;
using Desktop.Options;
using Desktop.Play;
using Engine.Settings;
using Game.UI;
using Microsoft.Data.Sqlite;

namespace Desktop.Tests.Run;

/// <summary>The player is told in the window when saved progress was set aside or partly dropped at start-up.</summary>
public sealed class SavedProgressNoticeTests : IDisposable
{
    private readonly TempFolder _data = new();

    private string StorePath => Path.Combine(_data.Path, SqliteSettingsStore.FileName);

    public void Dispose() => _data.Dispose();

    [Fact]
    public void ADamagedSettingsFile_IsSetAside_AndTheWindowNamesItsNewName()
    {
        File.WriteAllText(StorePath, "These are not settings at all.\n" + new string('#', 4000));

        var (shown, _) = RunHeadless(["--frames", "3"]);

        var aside = Path.GetFileName(Assert.Single(Directory.GetFiles(_data.Path, "settings.db.corrupt-*")));
        Assert.Equal($"{SaveProblemNotice.OpenLead}the settings file was damaged (it is not a valid settings file) and was set aside as {aside}; your progress starts afresh.", shown);
    }

    [Fact]
    public void AStoredGoldOutside32Bits_IsDropped_AndTheWindowSaysSo_UntilTheFirstRaceEnds()
    {
        // Opening the store first gives the raw SQL below a settings table to write to; level 3 is
        // a valid value that must survive the bad gold.
        using (var store = SqliteSettingsStore.Open(_data.Path))
            store.SetInt("currentLevel", 3);
        // 5000000000 is above int.MaxValue (2147483647), yet fits SQLite's 64-bit integers, so the
        // file itself stays valid.
        Execute("INSERT OR REPLACE INTO settings VALUES ('gold', 'int', 5000000000)");

        var (atStart, _) = RunHeadless(["--frames", "3"]);
        // The run above has already reset the gold, so the bad value is put back for the second
        // run to find.
        Execute("INSERT OR REPLACE INTO settings VALUES ('gold', 'int', 5000000000)");
        var (afterRace, output) = RunHeadless(["--stroke", "line", "--quit-after-race"]);

        Assert.Equal($"{SaveProblemNotice.OpenLead}stored values that could not be used (out of range or of the wrong kind) were reset: gold.", atStart);
        Assert.Null(afterRace);
        Assert.Equal(3, RaceLine.Single(output).Level);
        Assert.Contains("saved progress: stored values that could not be used (out of range or of the wrong kind) were reset: gold.", output);
    }

    /// <summary>Runs the game in this process; the notice's text as the last frame left it, and the run's output.</summary>
    private (string? Shown, string Output) RunHeadless(string[] args)
    {
        var output = new StringWriter();
        var options = OptionParser.Parse(["--headless", "--data-dir", _data.Path, .. args]).Options!;
        string? shown = null;
        var runner = new DesktopRunner(options, new GameSession(options, output, Stopwatch.StartNew()), output)
        {
            // Read before shutdown, while the scenes can still be searched; null means no notice
            // was found or it showed no text.
            BeforeShutdown = host => shown = host.Scenes.FindFirst<SaveProblemNotice>()?.ShownText,
        };
        var code = runner.Run();
        Assert.True(code == ExitCodes.Done, $"exit {code}:\n{output}");
        return (shown, output.ToString());
    }

    private void Execute(string sql)
    {
        // Without pooling, disposing the connection really closes the file, so no handle lingers
        // into the next run.
        using var connection = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
