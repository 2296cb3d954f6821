/*
 * Checks the limits put on level and gold, both as pure arithmetic in PlayerValueRules and through
 * the preferences and game state that use it. Bad values are planted in the settings store first,
 * then read through PlayerPrefsManager, and both the value returned and the value left in the
 * store are compared. A LogRecorder created beside the host collects the errors, so a silent reset
 * and a needless report both fail.
 */
using Engine.Settings;
using Engine.Testing;
using Game.Flow;
using Game.Prefs;

namespace Game.Tests;

/// <summary>Stored player values stay sane: read back checked, gold held at the 32-bit limit.</summary>
public sealed class PlayerValueRulesTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly LogRecorder _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Theory]
    [InlineData("currentLevel", "int", "7", 7, false)]
    [InlineData("currentLevel", "int", "0", 1, true)]
    [InlineData("currentLevel", "int", "-2147483648", 1, true)]
    [InlineData("currentLevel", "text", "3", 1, true)]
    [InlineData("gold", "int", "2147483647", int.MaxValue, false)]
    [InlineData("gold", "int", "-12", 0, true)]
    [InlineData("gold", "text", "lots", 0, true)]
    [InlineData("gold", "float", "3.5", 0, true)]
    [InlineData("gold", "int", "0", 0, false)]
    [InlineData("increaseGold", "int", "-1", 0, true)]
    public void AStoredValueIsReadAsItIsOrReportedAndResetToItsDefault(string key, string kind, string stored, int expected, bool reported)
    {
        // The raw value must be in place before the preference is read, because the check under
        // test happens on that read.
        var store = SettingsStore.Current;
        switch (kind)
        {
            case "int":
                store.SetInt(key, int.Parse(stored));
                break;
            case "float":
                store.SetFloat(key, float.Parse(stored, System.Globalization.CultureInfo.InvariantCulture));
                break;
            default:
                // Text is stored under a key meant for a whole number, so even "3" counts as bad
                // for currentLevel and gives the default 1.
                store.SetString(key, stored);
                break;
        }

        var value = key switch
        {
            "currentLevel" => PlayerPrefsManager.currentLevel.value,
            "gold" => PlayerPrefsManager.gold.value,
            _ => PlayerPrefsManager.increaseGold.value,
        };

        Assert.Equal(expected, value);
        // The default that replaced a bad value is stored back as a whole number.
        Assert.Equal(expected, store.GetInt(key, -99));
        // A good value must leave the log empty. Gold stored as 0 equals its default, so only the
        // log shows that it was not treated as bad.
        if (reported)
            Assert.Contains(_log.Errors, e => e.StartsWith($"Stored value '{key}'", StringComparison.Ordinal));
        else
            Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// In the second case int.MaxValue - 5 + 12 is 7 past the limit and would wrap to a negative
    /// number in plain int arithmetic.
    /// </summary>
    [Theory]
    [InlineData(12, 6, 18)]
    [InlineData(int.MaxValue - 5, 12, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(0, 0, 0)]
    public void GoldAddsUpAndStopsAtTheLimit(int total, int amount, int expected) =>
        Assert.Equal(expected, PlayerValueRules.AddGold(total, amount));

    [Fact]
    public void ARaceFinishedNearTheLimitStoresTheLimitInsteadOfANegativeTotal()
    {
        // Adding the 12 gained below passes the limit by 9, so the total has to stop at
        // int.MaxValue.
        SettingsStore.Current.SetInt("gold", int.MaxValue - 3);
        PlayerPrefsManager.increaseGold.value = 12;

        // Setting the state is enough to bank the gold; no race has to be run.
        GameManager.instance.gameState.Value = GameState.GameFinish;

        Assert.Equal(int.MaxValue, PlayerPrefsManager.gold.value);
        Assert.Equal(int.MaxValue, SettingsStore.Current.GetInt("gold"));
    }

    [Fact]
    public void TheLastLevelThereIsStaysTheLevelAfterIt()
    {
        // An ordinary level goes up by one, while int.MaxValue has no successor and stays as it
        // is.
        Assert.Equal(8, PlayerValueRules.NextLevel(7));
        Assert.Equal(int.MaxValue, PlayerValueRules.NextLevel(int.MaxValue));
    }
}
