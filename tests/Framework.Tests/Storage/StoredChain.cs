using Engine.Settings;

namespace Framework.Tests.Storage;

/// <summary>Reads a stored list's layout straight from the settings store and checks its links agree both ways.</summary>
internal static class StoredChain
{
    /// <summary>The element keys from L_Origin along the forward links; fails when a backward link disagrees.</summary>
    public static List<string> Keys(SettingsStore store, string list)
    {
        var keys = new List<string>();
        var current = store.GetString(list + "_Origin");
        for (var guard = 0; current != "" && guard < 100; guard++)
        {
            var expectedPrevious = keys.Count == 0 ? null : keys[^1];
            if (expectedPrevious == null)
                Assert.False(store.HasKey(current + "_p"), $"{current} is first but has a backward link");
            else
                Assert.Equal(expectedPrevious, store.GetString(current + "_p"));
            keys.Add(current);
            current = store.GetString(current + "_n");
        }
        Assert.Equal("", current);
        return keys;
    }

    /// <summary>The stored numbers of the elements in stored order.</summary>
    public static List<int> Values(SettingsStore store, string list) =>
        Keys(store, list).Select(k => store.GetInt(k, -1)).ToList();
}
