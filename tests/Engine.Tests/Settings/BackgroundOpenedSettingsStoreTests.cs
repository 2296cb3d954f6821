/*
 * Tests the settings store that opens its SQLite file on a worker thread, using the plain SQLite
 * store to prepare the file and to read it back. The tests call the store straight after Start,
 * without waiting, so its answers must already reflect the opened file. Changes are looked for in
 * the file only after the store or its host has been disposed.
 */
using Engine.Settings;
using Engine.Testing;

namespace Engine.Tests.Settings;

/// <summary>The store opened on a worker thread keeps what the SQLite store keeps: the file, its values, its repair and its log line.</summary>
public sealed class BackgroundOpenedSettingsStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    [Fact]
    public void StoredValuesAreReadAndChangesReachTheFileWhenDisposed()
    {
        using (var first = SqliteSettingsStore.Open(_folder.Path))
            first.SetInt("level", 4);

        var store = BackgroundOpenedSettingsStore.Start(_folder.Path);
        // If the store answered before the opening was done, this would give the default 0 instead
        // of 4.
        Assert.Equal(4, store.GetInt("level"));
        store.SetString("name", "runner");
        store.Dispose();
        // A second Dispose must do no harm.
        store.Dispose();

        using var reopened = SqliteSettingsStore.Open(_folder.Path);
        Assert.Equal(4, reopened.GetInt("level"));
        Assert.Equal("runner", reopened.GetString("name"));
    }

    [Fact]
    public void ADamagedFileOpenedInTheBackgroundIsMovedAsideAndLoggedOnce()
    {
        var path = _folder.File(SqliteSettingsStore.FileName);
        // Plain text stands where SQLite expects its file header, so the file cannot be read as a
        // database.
        File.WriteAllText(path, "not a database" + new string('#', 4000));
        using var log = new LogRecorder();

        using (var store = BackgroundOpenedSettingsStore.Start(_folder.Path))
        {
            // The damaged file has been replaced by an empty store, so the key is absent, and no
            // save problem means that new values will be kept.
            Assert.False(store.HasKey("old"));
            Assert.Null(store.SaveProblem);
            store.SetInt("fresh", 1);
        }

        // There must be exactly one file moved aside and exactly one error, and the error has to
        // name that file.
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "settings.db.corrupt-*"));
        Assert.Contains(aside, Assert.Single(log.Errors));
        using var reopened = SqliteSettingsStore.Open(_folder.Path);
        Assert.Equal(1, reopened.GetInt("fresh"));
    }

    [Fact]
    public void AHostOpeningItInTheBackgroundWritesWhatTheOpeningLogsToItsLogFile()
    {
        File.WriteAllText(_folder.File(SqliteSettingsStore.FileName), "not a database" + new string('#', 4000));

        // The data folder holds both the damaged settings and the host's log, so the message from
        // the opening has to end up in engine.log beside them.
        using (var host = new EngineHost(new EngineOptions { DataFolder = _folder.Path, OpenSettings = BackgroundOpenedSettingsStore.Start }))
        {
            Assert.IsType<BackgroundOpenedSettingsStore>(host.Settings);
            host.Settings.SetInt("fresh", 1);
        }

        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "settings.db.corrupt-*"));
        Assert.Contains(aside, File.ReadAllText(_folder.File("engine.log")));
        using var reopened = SqliteSettingsStore.Open(_folder.Path);
        Assert.Equal(1, reopened.GetInt("fresh"));
    }

    [Fact]
    public void AFolderThatCannotBeUsedGivesAStoreThatSaysSo()
    {
        // A file stands where a parent folder is needed, so the data folder below it cannot be
        // created, whatever rights the test runs with.
        var blocker = _folder.File("file-not-folder");
        File.WriteAllText(blocker, "x");
        using var log = new LogRecorder();

        using var store = BackgroundOpenedSettingsStore.Start(Path.Combine(blocker, "data"));
        store.SetInt("a", 1);

        // The value can be read back while the store lives, even though it has nowhere to save it.
        Assert.Equal(1, store.GetInt("a"));
        Assert.NotNull(store.SaveProblem);
        Assert.Contains(blocker, Assert.Single(log.Errors));
    }

    public void Dispose() => _folder.Dispose();
}
