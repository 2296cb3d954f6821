namespace Engine.Settings;

/// <summary>
/// The SQLite store of a data folder, opened on a worker thread so that the opening (the native library, the
/// file, reading every value) runs while the main thread does other start-up work such as opening the window.
/// Every call first waits for the opening to finish and then goes to the opened store, so callers see exactly
/// what <see cref="SqliteSettingsStore.Open"/> gives; an exception of the opening comes out of the first call.
/// </summary>
public sealed class BackgroundOpenedSettingsStore : SettingsStore
{
    private readonly Task<SqliteSettingsStore> _opening;
    private bool _disposed;

    private BackgroundOpenedSettingsStore(Task<SqliteSettingsStore> opening) => _opening = opening;

    /// <summary>Starts opening the store in <paramref name="folder"/> on a worker thread.</summary>
    public static BackgroundOpenedSettingsStore Start(string folder) =>
        new(Task.Run(() => SqliteSettingsStore.Open(folder)));

    private SqliteSettingsStore Store => _opening.GetAwaiter().GetResult();

    public override int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public override float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public override string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public override void SetInt(string key, int value) => Store.SetInt(key, value);

    public override void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public override void SetString(string key, string value) => Store.SetString(key, value);

    public override bool HasKey(string key) => Store.HasKey(key);

    public override void DeleteKey(string key) => Store.DeleteKey(key);

    public override void DeleteAll() => Store.DeleteAll();

    public override string? SaveProblem => Store.SaveProblem;

    public override string? OpenReport => Store.OpenReport;

    public override void Commit() => Store.Commit();

    /// <summary>Waits for the opening and closes the opened store; an opening that failed leaves nothing to close.</summary>
    public override void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        try
        {
            _opening.Wait();
        }
        catch (AggregateException)
        {
            return;
        }
        _opening.Result.Dispose();
    }
}
