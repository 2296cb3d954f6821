using Engine.Settings;
using R3;

namespace Game.Prefs;

/// <summary>A stored float as an observable property: every change is written to the settings store under its key.</summary>
public sealed class FloatPlayerPrefs
{
    private readonly string _key;
    private readonly SettingsStore _store;

    /// <summary>Reads the stored value (or <paramref name="valueFloat"/>) and stores it back at once through the writer.</summary>
    public FloatPlayerPrefs(string key, float valueFloat)
    {
        _key = key;
        _store = SettingsStore.Current;
        reactiveProperty = new ReactiveProperty<float>(_store.GetFloat(key, valueFloat));
        // Subscribed first, so the store holds each new value before any other subscriber runs.
        reactiveProperty.Subscribe(this, static (v, self) => self._store.SetFloat(self._key, v));
    }

    /// <summary>The observable value, for subscribers.</summary>
    public ReactiveProperty<float> reactiveProperty { get; }

    public float value
    {
        get => reactiveProperty.Value;
        set => reactiveProperty.Value = value;
    }
}
