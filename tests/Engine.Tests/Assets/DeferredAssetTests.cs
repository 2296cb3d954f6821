/*
 * Exercises data assets that name other assets by path and load them only on request. The
 * constructor writes two good level files and a broken one; each test then writes its own list
 * file, loads it as ProbeLevelPlaces, and inspects or loads the entries. Loading the list and
 * loading an entry are separate steps with separate failures: a bad entry is logged with the list,
 * a bad target is reported by the entry's own Load.
 */
using Engine.Assets;
using Engine.Templates;
using Engine.Testing;
using Engine.Tests.Templates;

namespace Engine.Tests.Assets;

public sealed class DeferredAssetTests : IDisposable
{
    private const string ListPath = "Resources/Data/Places.asset";
    private readonly TestHost _host = new();
    private readonly LogRecorder _log = new();

    public DeferredAssetTests()
    {
        _host.WriteAsset("Resources/Levels/Level1.prefab", """{ "name": "Level1" }""");
        _host.WriteAsset("Resources/Levels/Level3.prefab", """{ "name": "Level3" }""");
        // The JSON breaks off inside the children array, so parsing fails, but only once something
        // loads this file.
        _host.WriteAsset("Resources/Levels/Broken.prefab", """{ "name": "Broken", "children": [ """);
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void A_list_of_deferred_assets_reads_no_file_it_names_until_one_is_loaded()
    {
        // Missing.prefab is written nowhere, so a list that loads with an empty log shows that its
        // entries' files were not opened.
        _host.WriteAsset(ListPath, """
            { "type": "ProbeLevelPlaces", "Bonus": { "asset": "./Resources//Levels/Level3.prefab" },
              "Levels": [ { "asset": "Resources/Levels/Level1.prefab" }, { "asset": "Resources/Levels/Missing.prefab" },
                          { "asset": "Resources/Levels/Level3.prefab" } ] }
            """);
        var loader = AssetLoader.Current;
        var list = loader.Load<ProbeLevelPlaces>(ListPath).Asset!;

        Assert.Equal(["Resources/Levels/Level1.prefab", "Resources/Levels/Missing.prefab", "Resources/Levels/Level3.prefab"], list.Levels.Select(l => l.Path));
        // The path is normalised while the list is read: "./Resources//Levels" becomes
        // "Resources/Levels" without touching the file.
        Assert.Equal("Resources/Levels/Level3.prefab", list.Bonus.Path);
        Assert.False(loader.IsLoaded("Resources/Levels/Level1.prefab"));
        Assert.False(loader.IsLoaded("Resources/Levels/Level3.prefab"));
        Assert.Empty(_log.Errors);

        var third = list.Levels[2].Load(loader, out var error);
        Assert.Equal("Level3", third.Asset!.Root.Name);
        Assert.Equal("", error);
        Assert.False(loader.IsLoaded("Resources/Levels/Level1.prefab"));
        // This is the only handle on Level3, so its release unloads it; the list itself holds no
        // count on what it names.
        third.Release();
        Assert.False(loader.IsLoaded("Resources/Levels/Level3.prefab"));
    }

    [Fact]
    public void An_entry_that_cannot_be_read_keeps_its_place_and_fails_only_when_loaded()
    {
        // Entries 1 to 3 (a path leaving the root, a number and null) cannot be read as
        // references. Entry 4 can, since only its target is broken.
        _host.WriteAsset(ListPath, """
            { "type": "ProbeLevelPlaces",
              "Levels": [ { "asset": "Resources/Levels/Level1.prefab" }, { "asset": "../outside.prefab" }, 7, null,
                          { "asset": "Resources/Levels/Broken.prefab" }, { "asset": "Resources/Levels/Level3.prefab" } ] }
            """);
        var list = AssetLoader.Current.Load<ProbeLevelPlaces>(ListPath).Asset!;

        Assert.Equal(6, list.Levels.Count);
        Assert.Equal([null, null, null], list.Levels.Skip(1).Take(3).Select(l => l.Path));
        // One error for each of the three unreadable entries, carrying its index; the broken file
        // at index 4 adds none yet.
        Assert.Equal(3, _log.Errors.Count(e => e.Contains("field 'Levels[")));
        // Index 5 still leads to Level3, so unreadable entries are kept as empty places and do not
        // shift later ones.
        Assert.Equal("Level3", list.Levels[5].Load().Asset!.Root.Name);

        var cases = new (int Index, string Reason)[]
        {
            (1, "the entry could not be read"),
            (4, "malformed JSON"),
        };
        foreach (var (index, reason) in cases)
        {
            var handle = list.Levels[index].Load(null, out var error);
            Assert.Null(handle.Asset);
            Assert.Contains(reason, error);
        }
    }

    [Fact]
    public void A_deferred_asset_is_copied_as_it_is()
    {
        _host.WriteAsset(ListPath, """{ "type": "ProbeLevelPlaces", "Levels": [ { "asset": "Resources/Levels/Level1.prefab" } ] }""");
        var list = AssetLoader.Current.Load<ProbeLevelPlaces>(ListPath).Asset!;

        var copy = DataAsset.Instantiate(list);

        Assert.NotSame(list.Levels, copy.Levels);
        // The copy has a list of its own, but its elements compare equal to the originals, entry
        // by entry.
        Assert.Equal(list.Levels, copy.Levels);
    }
}
