using System.Globalization;
using Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Engine.Settings;

/// <summary>
/// The settings store kept in one SQLite file. Reads come from a copy loaded at open; changes wait until
/// <see cref="Commit"/>, which writes them all in one transaction, so a crash loses at most the changes since
/// the last commit and never damages the file. A key holds one kind: after <c>SetInt</c>, <c>GetFloat</c> of
/// that key returns the float default, and a later <c>SetFloat</c> replaces the integer.
/// </summary>
public sealed class SqliteSettingsStore : SettingsStore
{
    /// <summary>The name of the file inside the data folder.</summary>
    public const string FileName = "settings.db";

    private readonly SettingsTable _table;
    private readonly Dictionary<string, SettingValue?> _pending = new(StringComparer.Ordinal);
    private readonly bool _persistent;
    private SettingsDatabase? _database;
    private bool _failing;
    private string? _saveProblem;

    private SqliteSettingsStore(string path, SettingsDatabase? database, SettingsTable table, string? unsavedReason = null)
    {
        FilePath = path;
        _database = database;
        _persistent = database is not null;
        _table = table;
        _saveProblem = unsavedReason;
    }

    /// <summary>The full path of the settings file.</summary>
    public string FilePath { get; }

    /// <summary>False when no file could be used and values live in memory for this run only.</summary>
    public bool IsPersistent => _persistent;

    public override string? SaveProblem => _saveProblem;

    /// <summary>
    /// Opens the store in <paramref name="folder"/> (made if needed), file <see cref="FileName"/>. A damaged file
    /// is moved aside to <c>settings.db.corrupt-&lt;UTC time&gt;</c> with an error log line and a fresh store
    /// starts; when no file can be used at all, the error is logged and values live in memory for this run.
    /// </summary>
    public static SqliteSettingsStore Open(string folder)
    {
        string path;
        try
        {
            path = Path.Combine(Path.GetFullPath(folder), FileName);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error($"Settings: cannot use the data folder '{folder}' ({e.Message}); settings will not be saved this run.");
            return Unsaved(Path.Combine(folder ?? "", FileName), $"the data folder {folder} cannot be used");
        }

        var (store, damaged, reason) = TryOpen(path);
        if (store is not null)
            return store;
        if (damaged)
        {
            if (!MoveAside(path, reason))
                return Unsaved(path, $"the settings file {path} is damaged and cannot be moved aside");
            (store, _, reason) = TryOpen(path);
            if (store is not null)
                return store;
        }
        EngineLog.Error($"Settings: cannot open {path} ({reason}); settings will not be saved this run.");
        return Unsaved(path, $"the settings file {path} cannot be opened");
    }

    public override int GetInt(string key, int defaultValue = 0) => _table.GetInt(key, defaultValue);

    public override float GetFloat(string key, float defaultValue = 0f) => _table.GetFloat(key, defaultValue);

    public override string GetString(string key, string defaultValue = "") => _table.GetString(key, defaultValue);

    public override void SetInt(string key, int value) => Set(key, SettingValue.FromInt(value));

    public override void SetFloat(string key, float value) => Set(key, SettingValue.FromFloat(value));

    public override void SetString(string key, string value) => Set(key, SettingValue.FromText(value));

    public override bool HasKey(string key) => _table.HasKey(key);

    public override void DeleteKey(string key)
    {
        if (_table.Remove(key))
            _pending[key] = null;
    }

    public override void DeleteAll()
    {
        foreach (var key in _table.Clear())
            _pending[key] = null;
    }

    /// <summary>
    /// Writes every change since the last commit in one transaction; does nothing when nothing changed. A failed
    /// write is logged once and the changes are kept for the next commit.
    /// </summary>
    public override void Commit()
    {
        if (_pending.Count == 0)
            return;
        if (_database is null)
        {
            if (_persistent)
                EngineLog.Warning($"Settings: {FilePath} is closed; {_pending.Count} changes were not saved.");
            _pending.Clear();
            return;
        }
        try
        {
            _database.Write(_pending);
            _pending.Clear();
            _failing = false;
            _saveProblem = null;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            if (!_failing)
                EngineLog.Error($"Settings: cannot write {FilePath} ({e.Message}); the changes are kept for the next commit.");
            _failing = true;
            _saveProblem = $"the settings file {FilePath} cannot be written";
        }
    }

    /// <summary>Commits pending changes and closes the file.</summary>
    public override void Dispose()
    {
        if (_database is null)
            return;
        Commit();
        _database.Dispose();
        _database = null;
    }

    private void Set(string key, SettingValue value)
    {
        if (_table.Set(key, value) && _table.TryGet(key, out var stored))
            _pending[key] = stored;
    }

    private static SqliteSettingsStore Unsaved(string path, string reason) => new(path, null, new SettingsTable(), reason);

    private static (SqliteSettingsStore? Store, bool Damaged, string Reason) TryOpen(string path)
    {
        SettingsDatabase? database = null;
        try
        {
            database = SettingsDatabase.Open(path);
            var values = database.LoadAll(out var skipped);
            if (skipped > 0)
                EngineLog.Warning($"Settings: {path}: skipped {skipped} rows that are not a valid int, float or text value.");
            return (new SqliteSettingsStore(path, database, new SettingsTable(values)), false, "");
        }
        catch (Exception e)
        {
            database?.Dispose();
            var damaged = e is SettingsFileException || (e is SqliteException s && SettingsDatabase.IsDamage(s));
            return (null, damaged, e.Message);
        }
    }

    /// <summary>Renames a damaged file (and its journal files) so that nothing is lost; logs what happened.</summary>
    private static bool MoveAside(string path, string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var i = 1; i < 100 && File.Exists(aside); i++)
            aside = $"{path}.corrupt-{stamp}-{i}";
        try
        {
            File.Move(path, aside);
            foreach (var suffix in new[] { "-wal", "-shm" })
            {
                if (File.Exists(path + suffix))
                    File.Move(path + suffix, aside + suffix);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Settings: {path} is damaged ({reason}) and cannot be moved aside ({e.Message}); settings will not be saved this run.");
            return false;
        }
        EngineLog.Error($"Settings: {path} is damaged ({reason}); moved it to {aside} and started a fresh store.");
        return true;
    }
}
