/*
 * Runs one set of rules against each kind of settings store, so that they can stand in for one
 * another. Each theory receives the name of a kind and gets its store from Make, which also
 * remembers it for Dispose. Reads pass a default that differs from the stored value where a lost
 * value could otherwise go unnoticed.
 */
using Engine.Testing;
using Engine.Settings;

namespace Engine.Tests.Settings;

/// <summary>The rules every settings store keeps, run against the in-memory store, the SQLite store and the SQLite store opened on a worker thread.</summary>
public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Kept so that the stores are closed even when a test fails half way.
    /// </summary>
    private readonly List<SettingsStore> _stores = [];

    public static TheoryData<string> Stores => ["memory", "sqlite", "background"];

    private SettingsStore Make(string kind)
    {
        SettingsStore store = kind switch
        {
            "memory" => new MemorySettingsStore(),
            "background" => BackgroundOpenedSettingsStore.Start(_folder.Path),
            _ => SqliteSettingsStore.Open(_folder.Path),
        };
        _stores.Add(store);
        return store;
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void AbsentKeysGiveTheDefaults(string kind)
    {
        var store = Make(kind);

        Assert.False(store.HasKey("a"));
        Assert.Equal(7, store.GetInt("a", 7));
        Assert.Equal(1.5f, store.GetFloat("a", 1.5f));
        Assert.Equal("x", store.GetString("a", "x"));
        // Without a given default the answers are 0, 0 and empty text, never null.
        Assert.Equal(0, store.GetInt("a"));
        Assert.Equal(0f, store.GetFloat("a"));
        Assert.Equal("", store.GetString("a"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void EachKindReadsBackWhatWasSet(string kind)
    {
        var store = Make(kind);
        int[] ints = [0, -1, 42, int.MinValue, int.MaxValue];
        float[] floats = [0.1f, -0f, float.MaxValue, float.MinValue, float.Epsilon, float.NaN, float.NegativeInfinity];
        // The quoted text holds SQL that would do damage if it were pasted into a statement; it
        // must come back as plain data.
        string[] texts = ["", "plain", "héllo ✓ 日本", "it's \"quoted\"; DROP TABLE settings; --", new string('z', 10_000)];

        for (var i = 0; i < ints.Length; i++)
            store.SetInt("i" + i, ints[i]);
        for (var i = 0; i < floats.Length; i++)
            store.SetFloat("f" + i, floats[i]);
        for (var i = 0; i < texts.Length; i++)
            store.SetString("s" + i, texts[i]);

        // The default 99 is not among the values, so a lost 0 cannot pass as a stored one.
        for (var i = 0; i < ints.Length; i++)
            Assert.Equal(ints[i], store.GetInt("i" + i, 99));
        // Comparing bits tells -0 from 0 and needs no special rule for NaN.
        for (var i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(store.GetFloat("f" + i, 99f)));
        for (var i = 0; i < texts.Length; i++)
            Assert.Equal(texts[i], store.GetString("s" + i, "default"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void SettingAgainReplacesTheValue(string kind)
    {
        var store = Make(kind);

        store.SetInt("level", 1);
        store.SetInt("level", 2);
        store.SetString("name", "a");
        store.SetString("name", "b");

        Assert.Equal(2, store.GetInt("level"));
        Assert.Equal("b", store.GetString("name"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void HasKeyAndDeleteKeyCoverEveryKind(string kind)
    {
        var store = Make(kind);
        store.SetInt("i", 1);
        store.SetFloat("f", 1f);
        store.SetString("s", "1");
        store.SetString("keep", "kept");

        Assert.True(store.HasKey("i") && store.HasKey("f") && store.HasKey("s"));
        store.DeleteKey("i");
        store.DeleteKey("f");
        store.DeleteKey("s");
        // Deleting a key that was never set must pass quietly.
        store.DeleteKey("never-set");

        Assert.False(store.HasKey("i") || store.HasKey("f") || store.HasKey("s"));
        Assert.Equal(5, store.GetInt("i", 5));
        Assert.Equal(5f, store.GetFloat("f", 5f));
        Assert.Equal("d", store.GetString("s", "d"));
        // The neighbouring key shows that the deletions hit only the keys they named.
        Assert.Equal("kept", store.GetString("keep"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void DeleteAllRemovesEveryKeyAndTheStoreStaysUsable(string kind)
    {
        var store = Make(kind);
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.SetString("c", "3");

        store.DeleteAll();

        Assert.False(store.HasKey("a") || store.HasKey("b") || store.HasKey("c"));
        store.SetInt("a", 4);
        Assert.Equal(4, store.GetInt("a"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void AKeyHoldsOneKindAndOtherKindsReadAsTheirDefault(string kind)
    {
        var store = Make(kind);

        store.SetInt("k", 5);
        // The key holds the integer 5, and it is not converted: the float read gives its default
        // 2, not 5.
        Assert.Equal(2f, store.GetFloat("k", 2f));
        Assert.Equal("d", store.GetString("k", "d"));
        Assert.Equal(5, store.GetInt("k"));

        store.SetString("k", "text");
        // Writing text replaced the integer under the same key, so the integer read now falls back
        // to 9.
        Assert.Equal(9, store.GetInt("k", 9));
        Assert.Equal("text", store.GetString("k"));
        Assert.True(store.HasKey("k"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void FloatZeroAndNegativeZeroAreDifferentValues(string kind)
    {
        var store = Make(kind);

        store.SetFloat("z", 0f);
        // The two zeros are equal under ==, so a store that skipped unchanged values by that test
        // would lose this write.
        store.SetFloat("z", -0f);

        // The default 1 is positive, so a missing value fails here too.
        Assert.True(float.IsNegative(store.GetFloat("z", 1f)));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void NullKeysAreReportedAndIgnoredAndNullTextIsStoredEmpty(string kind)
    {
        var store = Make(kind);
        using var log = new LogRecorder();

        store.SetInt(null!, 1);
        Assert.Equal(3, store.GetInt(null!, 3));
        Assert.False(store.HasKey(null!));
        store.DeleteKey(null!);
        store.SetString("t", null!);
        // Commit comes before the count, so an error that appeared only on writing would be
        // counted as well.
        store.Commit();

        // One error for each of the four calls with a null key; the null text adds none.
        Assert.Equal(4, log.Errors.Count);
        Assert.All(log.Errors, e => Assert.Contains("null key", e));
        Assert.True(store.HasKey("t"));
        // An empty answer in place of the given default proves that the value was stored and not
        // skipped.
        Assert.Equal("", store.GetString("t", "default"));
    }

    public void Dispose()
    {
        // The stores go first, because a folder with an open database file in it cannot be deleted
        // on every platform.
        foreach (var store in _stores)
            store.Dispose();
        _folder.Dispose();
    }
}
