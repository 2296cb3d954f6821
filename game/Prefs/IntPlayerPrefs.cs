using Engine.Settings;
using R3;

namespace Game.Prefs;

/// <summary>A stored integer as an observable property: every change is written to the settings store under its key.</summary>
public sealed class IntPlayerPrefs
{
    private readonly string _key;
    private readonly SettingsStore _store;

    /// <summary>Reads the stored value (or <paramref name="valueInt"/>) and stores it back at once through the writer.</summary>
    public IntPlayerPrefs(string key, int valueInt)
        : this(key, valueInt, int.MinValue)
    {
    }

    /// <summary>
    /// Like <see cref="IntPlayerPrefs(string, int)"/>, but a stored value below <paramref name="minimum"/> or of
    /// another kind is reported and replaced by <paramref name="valueInt"/> (see <see cref="PlayerValueRules"/>).
    /// </summary>
    public IntPlayerPrefs(string key, int valueInt, int minimum)
    {
        _key = key;
        _store = SettingsStore.Current;
        reactiveProperty = new ReactiveProperty<int>(PlayerValueRules.ReadStored(_store, key, valueInt, minimum));
        // Subscribed first, so the store holds each new value before any other subscriber runs.
        reactiveProperty.Subscribe(this, static (v, self) => self._store.SetInt(self._key, v));
    }

    /// <summary>The observable value, for subscribers.</summary>
    public ReactiveProperty<int> reactiveProperty { get; }

    public int value
    {
        get => reactiveProperty.Value;
        set => reactiveProperty.Value = value;
    }
}
