namespace Engine.Settings;

/// <summary>
/// A settings store held in memory only, with the same rules as the file-backed one (one kind per key,
/// defaults for absent keys or another kind). Serves tests; <see cref="SettingsStore.Commit"/> keeps nothing.
/// </summary>
public sealed class MemorySettingsStore : SettingsStore
{
    private readonly SettingsTable _table = new();

    public override int GetInt(string key, int defaultValue = 0) => _table.GetInt(key, defaultValue);

    public override float GetFloat(string key, float defaultValue = 0f) => _table.GetFloat(key, defaultValue);

    public override string GetString(string key, string defaultValue = "") => _table.GetString(key, defaultValue);

    public override void SetInt(string key, int value) => _table.Set(key, SettingValue.FromInt(value));

    public override void SetFloat(string key, float value) => _table.Set(key, SettingValue.FromFloat(value));

    public override void SetString(string key, string value) => _table.Set(key, SettingValue.FromText(value));

    public override bool HasKey(string key) => _table.HasKey(key);

    public override void DeleteKey(string key) => _table.Remove(key);

    public override void DeleteAll() => _table.Clear();

    /// <summary>Nothing to write: the values live in memory only.</summary>
    public override void Commit()
    {
    }
}
