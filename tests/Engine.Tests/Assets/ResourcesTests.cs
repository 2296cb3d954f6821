/*
 * Checks the Resources shortcuts, which take paths relative to the Resources folder and without an
 * extension, and return assets directly instead of handles. The constructor lays out single files
 * plus a folder of mixed types for LoadAll, and _log counts the errors of each test.
 */
using Engine.Assets;
using Engine.Templates;
using Engine.Testing;
using Engine.Tests.Settings;
using Engine.Tests.Templates;

namespace Engine.Tests.Assets;

public sealed class ResourcesTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly LogRecorder _log = new();

    public ResourcesTests()
    {
        _host.WriteAsset("Resources/Data/GameData.asset", """{ "type": "ProbeSettings", "UpForce": 12.5, "Space": 3 }""");
        _host.WriteAsset("Resources/ADRuleCfg_Android.json", """{ "rules": [] }""");
        // Written before a.asset, so the expected order cannot simply be that of creation.
        _host.WriteAsset("Resources/InformationCollection/b.asset", """{ "type": "ProbeSettings", "Space": 2 }""");
        _host.WriteAsset("Resources/InformationCollection/a.asset", """{ "type": "ProbeSettings", "Space": 1 }""");
        _host.WriteAsset("Resources/InformationCollection/Deep/c.asset", """{ "type": "ProbeSettings", "Space": 3 }""");
        _host.WriteAsset("Resources/InformationCollection/levels.asset", """{ "type": "ProbeLevels" }""");
        _host.WriteAsset("Resources/InformationCollection/notes.txt", "not a setting");
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void Paths_without_extension_find_the_file_under_the_resources_folder()
    {
        var data = Resources.Load<ProbeSettings>("Data/GameData")!;

        Assert.Equal((12.5f, 3), (data.UpForce, data.Space));
        // Asking for the base type finds the same loaded object.
        Assert.Same(data, Resources.Load<DataAsset>("Data/GameData"));
        Assert.Equal("""{ "rules": [] }""", Resources.LoadText("ADRuleCfg_Android"));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Load_all_gives_every_asset_of_the_type_below_the_folder_in_path_order()
    {
        var all = Resources.LoadAll<ProbeSettings>("InformationCollection");

        // Deep/c comes first because the order is by character code, where the capital D precedes
        // a and b; hence 3, 1, 2. The level list and the text file are skipped without an error.
        Assert.Equal(new[] { 3, 1, 2 }, all.Select(s => s.Space));
        Assert.Empty(_log.Errors);
        // Assets of another type met during the search must not stay loaded.
        Assert.False(AssetLoader.Current.IsLoaded("Resources/InformationCollection/levels.asset"));
    }

    /// <summary>
    /// The second path names an existing file but includes its extension, and that counts as
    /// missing too.
    /// </summary>
    [Theory]
    [InlineData("Data/Missing")]
    [InlineData("Data/GameData.asset")]
    [InlineData("../Data/GameData")]
    public void A_missing_resource_gives_null_and_one_error_naming_it(string path)
    {
        Assert.Null(Resources.Load<ProbeSettings>(path));
        Assert.Contains(path, Assert.Single(_log.Errors));
    }

    [Fact]
    public void A_resource_of_another_type_gives_null_and_one_error()
    {
        Assert.Null(Resources.Load<ProbeLevels>("Data/GameData"));
        Assert.Contains("ProbeSettings", Assert.Single(_log.Errors));
        // A data asset is not text either, so this call logs the second error.
        Assert.Null(Resources.LoadText("Data/GameData"));
        Assert.Equal(2, _log.Errors.Count);
    }

    [Fact]
    public void Load_all_of_a_missing_folder_gives_an_empty_list_and_one_error()
    {
        // Callers get an empty list, not null, so they can loop over it without a check.
        Assert.Empty(Resources.LoadAll<Template>("Nowhere"));
        Assert.Contains("Nowhere", Assert.Single(_log.Errors));
    }
}
