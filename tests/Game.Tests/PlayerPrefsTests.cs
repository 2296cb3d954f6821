/*
 * Checks how player preference values sit between game code and the settings store. A fresh
 * TestHost is created for each test and SettingsStore.Current is read after that, so a test starts
 * from a store of its own. The tests put raw values in the store, go through PlayerPrefsManager or
 * a preference object built on the spot, and then read the store again to see what was written. A
 * fallback of -1 tells a missing key from a stored 0.
 */
using Engine.Settings;
using Engine.Testing;
using Game.Prefs;
using R3;

namespace Game.Tests;

public sealed class PlayerPrefsTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void FirstUseOfAnEmptyStoreWritesTheDefaults()
    {
        var store = SettingsStore.Current;
        Assert.False(store.HasKey("currentLevel"));

        Assert.Equal(1, PlayerPrefsManager.currentLevel.value);
        Assert.Equal(1, store.GetInt("currentLevel", -1));
        Assert.Equal(0, store.GetInt("gold", -1));
        Assert.Equal(0, store.GetInt("increaseGold", -1));
    }

    [Fact]
    public void StoredValuesAreReadAndEveryChangeIsWrittenBeforeOtherSubscribersRun()
    {
        var store = SettingsStore.Current;
        store.SetInt("gold", 40);
        var gold = PlayerPrefsManager.gold;
        var seenInStore = new List<int>();
        // Subscribing calls back at once with the current value, which records 40. The change then
        // records 42, which is possible only if the store was written before this subscriber ran.
        gold.reactiveProperty.Subscribe(_ => seenInStore.Add(store.GetInt("gold", -1)));

        gold.value += 2;

        Assert.Equal(42, store.GetInt("gold", -1));
        Assert.Equal([40, 42], seenInStore);
    }

    [Fact]
    public void SettingTheCurrentValueWritesNothingAndNotifiesNobody()
    {
        var gold = PlayerPrefsManager.gold;
        gold.value = 7;
        var notified = 0;
        gold.reactiveProperty.Subscribe(_ => notified++);
        // With the key gone, a write of the unchanged 7 would bring it back and be seen below.
        SettingsStore.Current.DeleteKey("gold");

        gold.value = 7;

        // The single notification is the one made by subscribing.
        Assert.Equal(1, notified);
        Assert.False(SettingsStore.Current.HasKey("gold"));
    }

    [Fact]
    public void FloatAndStringValuesFollowTheSameRules()
    {
        var store = SettingsStore.Current;
        store.SetString("name", "Ada");
        var speed = new FloatPlayerPrefs("speed", 1.5f);
        var name = new StringPlayerPrefs("name", "nobody");

        Assert.Equal(1.5f, store.GetFloat("speed", -1f));
        Assert.Equal("Ada", name.value);
        speed.value = 2.25f;
        name.value = "Grace";
        Assert.Equal(2.25f, store.GetFloat("speed", -1f));
        Assert.Equal("Grace", store.GetString("name", ""));
    }

    [Fact]
    public void ANewHostGetsValuesOfItsOwnStore()
    {
        PlayerPrefsManager.gold.value = 99;
        // The static preferences must follow the new host. Dispose runs again on this host after
        // the test, so it has to bear a second call.
        _host.Dispose();
        using var next = new TestHost();

        Assert.Equal(0, PlayerPrefsManager.gold.value);
        Assert.Equal(0, SettingsStore.Current.GetInt("gold", -1));
    }
}
