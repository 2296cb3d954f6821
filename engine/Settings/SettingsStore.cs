namespace Engine.Settings;

/// <summary>
/// The key-value settings store: integers, floats and texts under text keys. A key holds one kind at a time;
/// reading it as another kind gives the default. Changes are committed by <see cref="Commit"/>, which the
/// player loop calls at the end of each frame, and by <see cref="Save"/>.
/// </summary>
public abstract class SettingsStore : IDisposable
{
    /// <summary>The running engine's store.</summary>
    public static SettingsStore Current => EngineHost.Current.Settings;

    public abstract int GetInt(string key, int defaultValue = 0);
    public abstract float GetFloat(string key, float defaultValue = 0f);
    public abstract string GetString(string key, string defaultValue = "");
    public abstract void SetInt(string key, int value);
    public abstract void SetFloat(string key, float value);
    public abstract void SetString(string key, string value);
    public abstract bool HasKey(string key);
    public abstract void DeleteKey(string key);
    public abstract void DeleteAll();

    /// <summary>
    /// Why changes are not reaching persistent storage right now (the file cannot be used, or the last commit
    /// failed), in a few words a player can read (the log has the details); null while everything is being kept.
    /// </summary>
    public virtual string? SaveProblem => null;

    /// <summary>
    /// What happened to the stored values when the store opened, when it was not a plain read (a damaged file
    /// set aside under a new name, values dropped as unusable), in a sentence a player can read; null otherwise.
    /// </summary>
    public virtual string? OpenReport => null;

    /// <summary>Commits every pending change now.</summary>
    public void Save() => Commit();

    /// <summary>Commits pending changes, if any; does nothing when nothing changed.</summary>
    public abstract void Commit();

    public virtual void Dispose()
    {
    }
}
