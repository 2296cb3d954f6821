/*
 * Checks that a scene file replaces the active scene, and that a missing file changes nothing.
 * xUnit builds a new instance for each test, so each gets its own host and log, with Start.scene
 * already written. LoadFile reports success at once, but the swap waits for the next Step, so the
 * tests look at the scene on both sides of that call. LifeProbe's static journal shows when the
 * loaded copies receive their callbacks.
 */
using Engine.Assets;
using Engine.Templates;
using Engine.Testing;
using Engine.Tests.Settings;

namespace Engine.Tests.Templates;

public sealed class SceneFileTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly LogRecorder _log = new();

    public SceneFileTests()
    {
        // The journal is static and outlives each test instance, so old entries would upset the
        // checks on an empty journal and on entry 0.
        LifeProbe.Journal.Clear();
        _host.WriteAsset("Resources/Scenes/Start.scene", """
            { "name": "Start",
              "objects": [
                { "name": "GameStart", "components": [ { "type": "LifeProbe", "Label": "start", "Partner": { "ref": "Helper" } } ],
                  "children": [ { "name": "Helper", "components": [ { "type": "LifeProbe", "Label": "helper" } ] } ] },
                { "name": "Canvas", "children": [ { "name": "Main" } ] }
              ] }
            """);
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void Loading_a_scene_file_replaces_the_scene_at_the_end_of_the_frame_with_live_copies_of_its_objects()
    {
        var old = new SceneObject("Old");
        var kept = new SceneObject("Kept");
        kept.KeepAcrossLoads();

        Assert.True(_host.Host.Scenes.LoadFile("Resources/Scenes/Start.scene"));
        Assert.Equal("Untitled", _host.Host.Scenes.ActiveScene.Name);
        Assert.Empty(LifeProbe.Journal);

        _host.Step();

        var scene = _host.Host.Scenes.ActiveScene;
        Assert.Equal("Start", scene.Name);
        Assert.Equal(new[] { "GameStart", "Canvas" }, Enumerable.Range(0, scene.RootCount).Select(i => scene.GetRoot(i).Name));
        Assert.True(old.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.NotNull(_host.Host.Scenes.Find("Main"));
        var start = scene.GetRoot(0).GetComponent<LifeProbe>()!;
        // The link must lead to the Helper in this same live tree, not to one in a prototype.
        Assert.Same(scene.GetRoot(0).Transform.Find("Helper")!.Owner.GetComponent<LifeProbe>(), start.Partner);
        // The partner's label is readable in the first callback, so fields and links must be set
        // across the tree before OnCreated runs.
        Assert.Equal("start.created partner=helper live=True", LifeProbe.Journal[0]);
        Assert.False(AssetLoader.Current.IsLoaded("Resources/Scenes/Start.scene"));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_scene_file_that_cannot_be_read_leaves_the_scene_as_it_is()
    {
        var current = new SceneObject("Current");

        Assert.False(_host.Host.Scenes.LoadFile("Resources/Scenes/Missing.scene"));
        _host.Step();

        Assert.False(current.IsDestroyed);
        Assert.Equal("Untitled", _host.Host.Scenes.ActiveScene.Name);
        Assert.Contains("Resources/Scenes/Missing.scene", Assert.Single(_log.Errors));
    }
}
