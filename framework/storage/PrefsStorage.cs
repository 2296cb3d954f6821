using Engine;
using Engine.Logging;
using Engine.Settings;

namespace OxBasic.Storage;

/// <summary>
/// <see cref="StorageBase"/> over the running engine's settings store, one call for one call, nothing cached.
/// The store is looked up on every call, so a storage outlives a restart of the engine host.
/// </summary>
public class PrefsStorage : StorageBase
{
    public override void SetInt(string key, int v) => Store(key)?.SetInt(key, v);

    public override void SetFloat(string key, float v) => Store(key)?.SetFloat(key, v);

    public override void SetSrting(string key, string v) => Store(key)?.SetString(key, v ?? string.Empty);

    public override int GetInt(string key, int def) => Store(key) is { } s ? s.GetInt(key, def) : def;

    public override float GetFloat(string key, float def) => Store(key) is { } s ? s.GetFloat(key, def) : def;

    public override string GetSrting(string key, string def) => Store(key) is { } s ? s.GetString(key, def) : def;

    public override void Delete(string key)
    {
        var store = Store(key);
        if (store != null && store.HasKey(key))
            store.DeleteKey(key);
    }

    public override void Save()
    {
        if (EngineHost.IsRunning)
            SettingsStore.Current.Save();
        else
            EngineLog.Error("PrefsStorage.Save: no engine host is running; nothing saved.");
    }

    // Without a host or a key there is nowhere to read or write; say so instead of throwing into the caller.
    private static SettingsStore? Store(string key)
    {
        if (key == null)
        {
            EngineLog.Error("PrefsStorage: a null key was given; the call is ignored.");
            return null;
        }
        if (!EngineHost.IsRunning)
        {
            EngineLog.Error($"PrefsStorage: no engine host is running; the call for key \"{key}\" is ignored.");
            return null;
        }
        return SettingsStore.Current;
    }
}
