using Engine.Logging;
using Engine.Settings;

namespace Game.Prefs;

/// <summary>
/// What a stored player value may hold, in one place: the level is at least 1, gold totals are never negative
/// and stop at the 32-bit limit instead of wrapping round. A stored value that breaks its rule, or that is
/// stored as another kind than an integer, is reported and replaced by its default.
/// </summary>
public static class PlayerValueRules
{
    /// <summary>The lowest level there is.</summary>
    public const int MinLevel = 1;

    /// <summary>The lowest gold total (or race gold) there is.</summary>
    public const int MinGold = 0;

    /// <summary><paramref name="total"/> plus <paramref name="amount"/>, held at the 32-bit limits instead of wrapping round.</summary>
    public static int AddGold(int total, int amount) => (int)Math.Clamp((long)total + amount, int.MinValue, int.MaxValue);

    /// <summary>The level after <paramref name="level"/>; the last level there is stays where it is.</summary>
    public static int NextLevel(int level) => level == int.MaxValue ? level : level + 1;

    /// <summary>
    /// The integer stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when it is absent,
    /// stored as another kind, or below <paramref name="minimum"/>; the last two are reported.
    /// </summary>
    public static int ReadStored(SettingsStore store, string key, int defaultValue, int minimum)
    {
        if (!store.HasKey(key))
            return defaultValue;
        // A key of another kind reads as whatever default is asked for; two different defaults tell it apart.
        var value = store.GetInt(key, 0);
        if (value == 0 && store.GetInt(key, 1) == 1)
        {
            EngineLog.Error($"Stored value '{key}' is not a whole number; it is reset to {defaultValue}");
            return defaultValue;
        }
        if (value < minimum)
        {
            EngineLog.Error($"Stored value '{key}' is {value}, below its lowest value {minimum}; it is reset to {defaultValue}");
            return defaultValue;
        }
        return value;
    }
}
