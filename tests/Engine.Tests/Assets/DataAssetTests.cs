/*
 * Checks that a data asset owns the assets its JSON names. The constructor writes a level list
 * that refers to two prefabs and a text file; loading the list loads those too, each reference
 * holding its own handle, and releasing it lets them go. A copy made with DataAsset.Instantiate
 * must hold its references independently of the original.
 */
using Engine.Assets;
using Engine.Templates;
using Engine.Testing;
using Engine.Tests.Settings;
using Engine.Tests.Templates;

namespace Engine.Tests.Assets;

public sealed class DataAssetTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly LogRecorder _log = new();

    public DataAssetTests()
    {
        _host.WriteAsset("Resources/Levels/Level1.prefab", """{ "name": "Level1" }""");
        _host.WriteAsset("Resources/Levels/Level2.prefab", """{ "name": "Level2" }""");
        // Level1 is listed twice on purpose, to test sharing and counting within one asset.
        _host.WriteAsset("Resources/Data/LevelData.asset", """
            { "type": "ProbeLevels", "Notes": { "asset": "Resources/Data/notes.txt" },
              "Levels": [ { "asset": "Resources/Levels/Level1.prefab" }, { "asset": "Resources/Levels/Level2.prefab" },
                          { "asset": "Resources/Levels/Level1.prefab" } ] }
            """);
        _host.WriteAsset("Resources/Data/notes.txt", "three levels");
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void A_data_asset_loads_the_assets_it_names_and_frees_them_with_itself()
    {
        var loader = AssetLoader.Current;
        var handle = loader.Load<ProbeLevels>("Resources/Data/LevelData.asset");
        var levels = handle.Asset!;

        Assert.Equal(new[] { "Level1", "Level2", "Level1" }, levels.Levels.Select(t => t.Root.Name));
        Assert.Same(levels.Levels[0], levels.Levels[2]);
        Assert.Equal("three levels", levels.Notes!.Text);
        // One handle per mention, so Level1 has two although both list entries are the same
        // template.
        Assert.Equal(2, loader.HandleCount("Resources/Levels/Level1.prefab"));
        Assert.Equal("Level2", levels.Levels[1].Instantiate()!.Name);

        // The test holds no handles to the levels or the notes, so this one release must free them
        // all.
        handle.Release();
        Assert.True(levels.Levels[0].IsDestroyed);
        Assert.False(loader.IsLoaded("Resources/Levels/Level1.prefab"));
        Assert.False(loader.IsLoaded("Resources/Data/notes.txt"));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_copy_of_a_data_asset_outlives_the_original_and_keeps_what_it_names()
    {
        var handle = AssetLoader.Current.Load<ProbeLevels>("Resources/Data/LevelData.asset");
        var copy = DataAsset.Instantiate(handle.Asset!);
        // Drops the only handle to the original. The copied levels must still be alive and usable
        // afterwards.
        handle.Release();

        Assert.False(copy.IsDestroyed);
        Assert.NotSame(handle, copy);
        Assert.Equal(3, copy.Levels.Count);
        Assert.False(copy.Levels[0].IsDestroyed);
        Assert.Equal("Level1", copy.Levels[0].Instantiate()!.Name);
    }
}
