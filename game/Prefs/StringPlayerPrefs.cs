using Engine.Settings;
using R3;

namespace Game.Prefs;

/// <summary>A stored text as an observable property: every change is written to the settings store under its key.</summary>
public sealed class StringPlayerPrefs
{
    private readonly string _key;
    private readonly SettingsStore _store;

    /// <summary>Reads the stored value (or <paramref name="valueDefault"/>) and stores it back at once through the writer.</summary>
    public StringPlayerPrefs(string key, string valueDefault)
    {
        _key = key;
        _store = SettingsStore.Current;
        reactiveProperty = new ReactiveProperty<string>(_store.GetString(key, valueDefault));
        // Subscribed first, so the store holds each new value before any other subscriber runs.
        reactiveProperty.Subscribe(this, static (v, self) => self._store.SetString(self._key, v));
    }

    /// <summary>The observable value, for subscribers.</summary>
    public ReactiveProperty<string> reactiveProperty { get; }

    public string value
    {
        get => reactiveProperty.Value;
        set => reactiveProperty.Value = value;
    }
}
