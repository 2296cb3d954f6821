using Engine.Logging;

namespace Engine.Settings;

/// <summary>
/// The in-memory key-value table behind every store. Reading a key as another kind than it holds gives the
/// default; a null key is reported and ignored, a null text is stored as empty.
/// </summary>
internal sealed class SettingsTable
{
    private readonly Dictionary<string, SettingValue> _values;

    public SettingsTable(Dictionary<string, SettingValue>? values = null) =>
        _values = values ?? new Dictionary<string, SettingValue>(StringComparer.Ordinal);

    public IEnumerable<string> Keys => _values.Keys;

    public bool TryGet(string key, out SettingValue value) => _values.TryGetValue(key, out value);

    public int GetInt(string key, int defaultValue) =>
        Find(key, SettingKind.Int) is { } v ? v.Number : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        Find(key, SettingKind.Float) is { } v ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue) =>
        Find(key, SettingKind.Text) is { } v ? v.Text! : defaultValue;

    public bool HasKey(string key) => IsUsable(key, "ask for") && _values.ContainsKey(key);

    /// <summary>Stores <paramref name="value"/>; false when the key already held exactly that value.</summary>
    public bool Set(string key, SettingValue value)
    {
        if (!IsUsable(key, "store"))
            return false;
        if (value.Kind == SettingKind.Text && value.Text is null)
            value = SettingValue.FromText("");
        if (_values.TryGetValue(key, out var old) && old == value)
            return false;
        _values[key] = value;
        return true;
    }

    /// <summary>Removes the key; false when it was absent.</summary>
    public bool Remove(string key) => IsUsable(key, "delete") && _values.Remove(key);

    /// <summary>Removes every key and returns the keys that were removed.</summary>
    public List<string> Clear()
    {
        var removed = new List<string>(_values.Keys);
        _values.Clear();
        return removed;
    }

    private SettingValue? Find(string key, SettingKind kind) =>
        IsUsable(key, "read") && _values.TryGetValue(key, out var v) && v.Kind == kind ? v : null;

    private static bool IsUsable(string key, string action)
    {
        if (key is not null)
            return true;
        EngineLog.Error($"Settings: cannot {action} a null key; ignored.");
        return false;
    }
}
