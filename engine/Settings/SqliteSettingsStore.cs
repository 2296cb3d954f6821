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
    private string? _openReport;

    private SqliteSettingsStore(string path, SettingsDatabase? database, SettingsTable table, string? unsavedReason = null, string? openReport = null)
    {
        FilePath = path;
        _database = database;
        _persistent = database is not null;
        _table = table;
        _saveProblem = unsavedReason;
        _openReport = openReport;
    }

    /// <summary>The full path of the settings file.</summary>
    public string FilePath { get; }

    /// <summary>False when no file could be used and values live in memory for this run only.</summary>
    public bool IsPersistent => _persistent;

    public override string? SaveProblem => _saveProblem;

    public override string? OpenReport => _openReport;

    /// <summary>
    /// A settings file (with its write-ahead log) larger than this is not loaded: no game keeps that much, and
    /// reading it all into memory would stall the start. It is set aside like a damaged file.
    /// </summary>
    public const long MaxFileBytes = 16L << 20;

    /// <summary>
    /// Opens the store in <paramref name="folder"/> (made if needed), file <see cref="FileName"/>. A damaged file,
    /// or one over <see cref="MaxFileBytes"/>, is moved aside to <c>settings.db.corrupt-&lt;UTC time&gt;</c> with an
    /// error log line and a fresh store starts. When the file cannot be written, its values are read without
    /// it and live in memory for this run; when it cannot even be read, the store starts empty. Each of these is
    /// told in <see cref="SaveProblem"/> or <see cref="SettingsStore.OpenReport"/>.
    /// </summary>
    public static SqliteSettingsStore Open(string folder, long maxFileBytes = MaxFileBytes)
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
            return Unsaved(Path.Combine(folder ?? "", FileName), $"the data folder {folder} cannot be used ({SettingsFailure.Describe(e)})");
        }

        var (store, damaged, failure) = OversizeFailure(path, maxFileBytes) is { } oversize ? (null, true, oversize) : TryOpen(path);
        if (store is not null)
            return store;
        if (!damaged)
            return ReadWithoutWriting(path, failure!);
        if (MoveAside(path, failure!) is not { } aside)
            return Unsaved(path, $"the settings file {path} is damaged and cannot be moved aside");
        (store, _, var again) = TryOpen(path);
        store ??= ReadWithoutWriting(path, again!);
        store._openReport = $"the settings file was damaged ({SettingsFailure.Describe(failure!)}) and was set aside as {Path.GetFileName(aside)}; your progress starts afresh.";
        return store;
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
            // Every later commit retries; the failure is told once, until a commit works again.
            if (_failing)
                return;
            _failing = true;
            EngineLog.Error($"Settings: cannot write {FilePath} ({e.Message}); the changes are kept for the next commit.");
            _saveProblem = $"the settings file {FilePath} cannot be written ({SettingsFailure.Describe(e, FilePath)})";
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

    private static (SqliteSettingsStore? Store, bool Damaged, Exception? Failure) TryOpen(string path)
    {
        SettingsDatabase? database = null;
        try
        {
            database = SettingsDatabase.Open(path);
            var values = database.LoadAll(out var skipped);
            return (new SqliteSettingsStore(path, database, new SettingsTable(values), openReport: Dropped(path, skipped)), false, null);
        }
        catch (Exception e)
        {
            database?.Dispose();
            var damaged = e is SettingsFileException || (e is SqliteException s && SettingsDatabase.IsDamage(s));
            return (null, damaged, e);
        }
    }

    /// <summary>A file too large to load, as the failure that sets it aside; null when it is within the limit or absent.</summary>
    private static SettingsFileException? OversizeFailure(string path, long maxFileBytes)
    {
        try
        {
            var size = new[] { path, path + "-wal" }.Select(p => new FileInfo(p)).Where(f => f.Exists).Sum(f => f.Length);
            return size > maxFileBytes
                ? new SettingsFileException($"it is {SettingsFailure.Megabytes(size)}, over the limit of {SettingsFailure.Megabytes(maxFileBytes)}")
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Opening will meet the same problem and say what it is.
            return null;
        }
    }

    /// <summary>Rows that were skipped at load, as a line for the log and the report shown to the player.</summary>
    private static string? Dropped(string path, List<string> skipped)
    {
        if (skipped.Count == 0)
            return null;
        const int Named = 3, LongestName = 40;
        var names = string.Join(", ", skipped.Take(Named).Select(k => k.Length > LongestName ? k[..LongestName] + "…" : k)) + (skipped.Count > Named ? $" and {skipped.Count - Named} more" : "");
        EngineLog.Warning($"Settings: {path}: skipped {skipped.Count} rows that are not a valid int, float or text value ({names}).");
        return $"stored values that could not be used (out of range or of the wrong kind) were reset: {names}.";
    }

    /// <summary>
    /// The store for a file that exists but cannot be opened for writing (a read-only disk or folder, a full
    /// disk): its values are read without writing and kept in memory, so the player sees the saved progress and
    /// is told that nothing new is kept; when even reading fails, an empty store says so.
    /// </summary>
    private static SqliteSettingsStore ReadWithoutWriting(string path, Exception failure)
    {
        var why = SettingsFailure.Describe(failure, path);
        if (Directory.Exists(path))
        {
            EngineLog.Error($"Settings: cannot open {path}: it is a folder; settings will not be saved this run.");
            return Unsaved(path, $"the settings file {path} is a folder, so it cannot be opened");
        }
        if (!File.Exists(path))
        {
            EngineLog.Error($"Settings: cannot make {path} ({failure.Message}); settings will not be saved this run.");
            return Unsaved(path, $"the settings file {path} cannot be made ({why})");
        }
        try
        {
            var values = SettingsDatabase.ReadOnly(path, out var skipped);
            EngineLog.Error($"Settings: cannot open {path} for writing ({failure.Message}); its values were read, and settings will not be saved this run.");
            return new SqliteSettingsStore(path, null, new SettingsTable(values),
                $"the settings file {path} cannot be written ({why}); the progress shown is the last one saved", Dropped(path, skipped));
        }
        catch (Exception e) when (e is SqliteException or SettingsFileException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Settings: cannot open {path} ({failure.Message}) nor read it ({e.Message}); settings will not be saved this run.");
            // SQLite says only that it cannot open the file; the file system says why.
            var unread = SettingsFailure.Describe(ReadFailure(path) ?? e, path);
            return Unsaved(path, $"the settings file {path} cannot be read ({unread}), so the progress shown is not the saved one; the file is left as it is");
        }
    }

    private static Exception? ReadFailure(string path)
    {
        try
        {
            using var _ = File.OpenRead(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e;
        }
    }

    /// <summary>Renames a damaged file (and its journal files) so that nothing is lost; logs what happened; the new path, or null.</summary>
    private static string? MoveAside(string path, Exception failure)
    {
        var reason = failure.Message;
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
            return null;
        }
        EngineLog.Error($"Settings: {path} is damaged ({reason}); moved it to {aside} and started a fresh store.");
        return aside;
    }
}
