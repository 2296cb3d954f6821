using Engine;
using Engine.Settings;

namespace Game.Prefs;

/// <summary>
/// The player's stored progress: the level to play next and the gold. The three values are made together on
/// first use and belong to the settings store of that moment; a new store (a new engine host) gets new values.
/// </summary>
public static class PlayerPrefsManager
{
    private static readonly HostLocal<Values> s_values = new();

    /// <summary>1-based number of the level to play next.</summary>
    public static IntPlayerPrefs currentLevel => Current.currentLevel;

    /// <summary>The player's total gold.</summary>
    public static IntPlayerPrefs gold => Current.gold;

    /// <summary>Gold picked up by the player's runner in the current race.</summary>
    public static IntPlayerPrefs increaseGold => Current.increaseGold;

    private static Values Current
    {
        get
        {
            var store = SettingsStore.Current;
            var values = s_values.Value;
            if (values is null || !ReferenceEquals(values.Store, store))
                s_values.Value = values = new Values(store);
            return values;
        }
    }

    private sealed class Values
    {
        public readonly SettingsStore Store;
        public readonly IntPlayerPrefs currentLevel = new("currentLevel", 1, PlayerValueRules.MinLevel);
        public readonly IntPlayerPrefs gold = new("gold", 0, PlayerValueRules.MinGold);
        public readonly IntPlayerPrefs increaseGold = new("increaseGold", 0, PlayerValueRules.MinGold);

        public Values(SettingsStore store) => Store = store;
    }
}
