/*
 * Exercises sharing, counting, freeing and reloading of assets, loading at once or over frames,
 * and refusal of bad paths and types. Every test gets its own TestHost with two asset files, a
 * LogRecorder for the errors, and the loader that AssetLoader.Current yields once that host
 * exists. A test loads paths, releases handles or steps the host, then reads HandleCount,
 * IsLoaded, the handles themselves and the recorded errors. Asynchronous completion and object
 * destruction take effect during Step, so the same check before and after a step can rightly give
 * different answers.
 */
using Engine.Assets;
using Engine.Templates;
using Engine.Testing;
using Engine.Tests.Scene;
using Engine.Tests.Settings;

namespace Engine.Tests.Assets;

public sealed class AssetLoaderTests : IDisposable
{
    private const string Panel = "Resources/UI/Panel.prefab";

    /// <summary>
    /// Field initialisers run before the constructor body, so the host is in place when the
    /// constructor asks for AssetLoader.Current.
    /// </summary>
    private readonly TestHost _host = new();
    private readonly LogRecorder _log = new();
    private readonly AssetLoader _loader;

    public AssetLoaderTests()
    {
        // Both files must exist before a test loads them; the child "Title" is what the prototype
        // test looks for in its copy.
        _host.WriteAsset(Panel, """{ "name": "Panel", "children": [ { "name": "Title" } ] }""");
        _host.WriteAsset("Resources/Notes/a.txt", "alpha");
        _loader = AssetLoader.Current;
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void The_loader_is_one_per_host()
    {
        // Current and the host loop's own system lookup must give one instance, otherwise handle
        // counts taken through one would miss loads made through the other.
        Assert.Same(_loader, AssetLoader.Current);
        Assert.Same(_loader, _host.Host.Loop.GetSystem<AssetLoader>());
        Assert.Equal(_host.AssetRoot, _loader.Root);
    }

    [Fact]
    public void Two_loads_share_the_asset_and_the_last_release_frees_it()
    {
        var first = _loader.Load<Template>(Panel);
        var second = _loader.Load<Template>(Panel);
        var template = first.Asset!;

        Assert.Same(template, second.Asset);
        Assert.Equal(2, _loader.HandleCount(Panel));

        // The second Release on the same handle must not count again: the count goes from 2 to 1,
        // not to 0, and the other holder keeps a live template.
        first.Release();
        first.Release();
        Assert.Equal(1, _loader.HandleCount(Panel));
        Assert.False(template.IsDestroyed);
        // The released handle lets go of its asset even though the template itself lives on
        // through the second handle.
        Assert.Null(first.Asset);

        second.Release();
        Assert.Equal(0, _loader.HandleCount(Panel));
        Assert.True(template.IsDestroyed);
        Assert.True(template.Root.IsDestroyed);

        // The count reached 0 and the template was destroyed, so this load has to build a new one
        // instead of handing out the dead object.
        var again = _loader.Load<Template>(Panel);
        Assert.NotSame(template, again.Asset);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_loader_that_keeps_released_assets_gives_the_same_one_out_again_without_reading_the_file()
    {
        // With this set, a count of 0 no longer destroys the asset; it stays behind for the next
        // load of the path.
        _loader.KeepReleased = true;
        var first = _loader.Load<Template>(Panel);
        var template = first.Asset!;
        first.Release();

        Assert.Equal(0, _loader.HandleCount(Panel));
        Assert.False(template.IsDestroyed);
        // The file is gone: only the kept asset can answer.
        File.Delete(Path.Combine(_host.AssetRoot, Panel));
        // A read of the deleted file would leave an error in the log, so the empty log below
        // matters as much as the same template.
        var again = _loader.Load<Template>(Panel);
        Assert.Same(template, again.Asset);
        Assert.Equal(1, _loader.HandleCount(Panel));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_handle_released_for_reuse_is_given_out_again_while_its_asset_stays_loaded()
    {
        // The keeper holds one count throughout, so handing back the other handle lowers the count
        // from 2 to 1 and does not free the asset.
        var keeper = _loader.Load<Template>(Panel);
        var handle = _loader.Load<Template>(Panel);

        handle.ReleaseForReuse();
        Assert.True(handle.IsReleased);
        Assert.Null(handle.Asset);
        Assert.Equal(1, _loader.HandleCount(Panel));

        var again = _loader.Load<Template>(Panel);
        Assert.Same(handle, again);
        Assert.False(again.IsReleased);
        Assert.True(again.IsDone);
        Assert.Same(keeper.Asset, again.Asset);
        Assert.Equal(2, _loader.HandleCount(Panel));
        // The parked handle is in use again, so a further load must get a different object; two
        // holders sharing one handle would release each other's asset.
        Assert.NotSame(again, _loader.Load<Template>(Panel));
    }

    [Fact]
    public void A_handle_released_for_reuse_serves_no_other_spelling_or_type_and_goes_with_its_asset()
    {
        var keeper = _loader.Load<Template>(Panel);
        var handle = _loader.Load<Template>(Panel);
        handle.ReleaseForReuse();

        // This spelling normalises to the same file and shares its count, yet a parked handle
        // answers only to the exact path text and asset type it was loaded with.
        var spelt = _loader.Load<Template>("Resources/UI/./Panel.prefab");
        var typed = _loader.Load<SceneObject>(Panel);
        Assert.NotSame(handle, spelt);
        Assert.NotSame(handle, (object)typed);
        spelt.Release();
        typed.Release();
        // The parked handle no longer counts, so releasing these three takes the count from 3 to 0
        // and frees the asset.
        keeper.Release();
        Assert.Equal(0, _loader.HandleCount(Panel));

        var fresh = _loader.Load<Template>(Panel);
        // The parked handle belonged to the freed asset; handing it out now would pair it with a
        // template that is gone.
        Assert.NotSame(handle, fresh);
        Assert.True(handle.IsReleased);
        Assert.NotNull(fresh.Asset);
    }

    [Fact]
    public void Taking_back_a_loaded_asset_through_a_reused_handle_allocates_nothing()
    {
        var keeper = _loader.Load<Template>(Panel);
        var handle = _loader.Load<Template>(Panel);
        // Warm-up rounds: one-time costs of the first release and reuse fall here, outside the
        // measured part.
        for (var i = 0; i < 3; i++)
        {
            handle.ReleaseForReuse();
            handle = _loader.Load<Template>(Panel);
        }

        // The counter covers the current thread only, so work on other threads does not disturb
        // it. The difference is stored before the asserts, which may allocate themselves.
        var before = GC.GetAllocatedBytesForCurrentThread();
        handle.ReleaseForReuse();
        handle = _loader.Load<Template>(Panel);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Same(keeper.Asset, handle.Asset);
    }

    [Fact]
    public void Asynchronous_load_completes_once_on_the_main_thread_in_a_later_frame()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var calls = new List<(int Thread, Template? Asset)>();

        var handle = _loader.LoadAsync<Template>(Panel);
        // Thread and asset are recorded inside the callback, which shows that the asset is already
        // set when Completed is raised.
        handle.Completed += h => calls.Add((Environment.CurrentManagedThreadId, h.Asset));

        Assert.False(handle.IsDone);
        Assert.Null(handle.Asset);
        _host.Step();
        Assert.True(handle.IsDone);
        // Three more frames give a repeated call the chance to show up; Single then fails on it.
        _host.Step(3);

        var call = Assert.Single(calls);
        Assert.Equal(mainThread, call.Thread);
        Assert.NotNull(call.Asset);
        Assert.Same(handle.Asset, call.Asset);

        var late = 0;
        // Subscribing to a finished handle calls back at once, within the subscription and without
        // another step.
        handle.Completed += _ => late++;
        Assert.Equal(1, late);
    }

    [Fact]
    public void Asynchronous_load_asked_for_during_a_frame_completes_in_the_next_frame()
    {
        var completedIn = new List<int>();
        var script = new SceneObject("Asker").AddComponent<ActionScript>();
        script.OnFrameAction = () =>
        {
            // The action clears itself so that only the first frame asks for a load. Asked for in
            // frame 1, it completes in frame 2, which is the single entry expected below.
            script.OnFrameAction = null;
            _loader.LoadAsync<TextAsset>("Resources/Notes/a.txt").Completed += _ => completedIn.Add(Clock.FrameCount);
        };

        _host.Step(3);

        Assert.Equal(new[] { 2 }, completedIn);
    }

    [Fact]
    public void Asynchronous_load_of_a_loaded_path_still_completes_in_the_frame_after_it_shares_the_asset()
    {
        var loaded = _loader.Load<Template>(Panel);
        // The asset is already in memory, but the handle still waits for a step, so callers can
        // subscribe after the call whether or not the path was loaded.
        var handle = _loader.LoadAsync<Template>(Panel);
        Template? seen = null;
        handle.Completed += h => seen = h.Asset;

        Assert.False(handle.IsDone);
        _host.Step();
        Assert.Same(loaded.Asset, seen);
        Assert.Equal(2, _loader.HandleCount(Panel));
    }

    [Fact]
    public void A_synchronous_load_during_an_asynchronous_one_loads_now_and_both_share_the_asset()
    {
        var pending = _loader.LoadAsync<Template>(Panel);
        var calls = 0;
        pending.Completed += _ => calls++;
        // The synchronous load cannot wait for the pending one, as no frame runs in between; it
        // must return the asset here, and the pending handle then takes that same asset.
        var now = _loader.Load<Template>(Panel);

        Assert.NotNull(now.Asset);
        _host.Step();
        Assert.True(pending.IsDone);
        _host.Step(3);
        Assert.Equal(1, calls);
        Assert.Same(now.Asset, pending.Asset);
    }

    [Fact]
    public void Handles_released_before_an_asynchronous_load_finishes_get_no_call_and_free_the_entry()
    {
        var handle = _loader.LoadAsync<TextAsset>("Resources/Notes/a.txt");
        var calls = 0;
        handle.Completed += _ => calls++;
        // This was the only handle, so the request has no holder left by the time the first frame
        // runs.
        handle.Release();

        _host.Step(10);
        Assert.Equal(0, calls);
        Assert.False(_loader.IsLoaded("Resources/Notes/a.txt"));
    }

    [Fact]
    public void A_handle_tied_to_an_object_is_released_when_the_object_is_destroyed()
    {
        var handle = _loader.Load<Template>(Panel);
        var copy = handle.Asset!.Instantiate()!;
        handle.ReleaseOnDestroy(copy);

        _host.Step();
        Assert.False(handle.IsReleased);

        SceneObject.Destroy(copy);
        // Destroy only marks the object; the handle goes when the next step carries the
        // destruction out.
        Assert.False(handle.IsReleased);
        _host.Step();
        Assert.True(handle.IsReleased);
        Assert.False(_loader.IsLoaded(Panel));
    }

    [Fact]
    public void A_handle_tied_to_a_child_is_released_when_its_parent_is_destroyed()
    {
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform);
        // ReleaseOnDestroy returns the handle, so it can be chained. The handle is tied to the
        // child, while only the parent is destroyed.
        var handle = _loader.Load<TextAsset>("Resources/Notes/a.txt").ReleaseOnDestroy(child);

        SceneObject.Destroy(parent);
        _host.Step();
        Assert.True(handle.IsReleased);
    }

    [Fact]
    public void A_failed_asynchronous_load_completes_with_no_asset_and_a_later_load_tries_again()
    {
        var handle = _loader.LoadAsync<TextAsset>("Resources/Notes/late.txt");
        var calls = 0;
        // One number checks both the calls and their outcome: 1 is a single call without an asset,
        // 2 would be two such calls, and 100 a call that did bring an asset.
        handle.Completed += h => calls += h.Asset is null ? 1 : 100;

        _host.Step();
        Assert.True(handle.IsDone);
        Assert.Equal(1, calls);
        Assert.Single(_log.Errors);

        // The failure must not be remembered for the path: once the file exists, a new load reads
        // it.
        _host.WriteAsset("Resources/Notes/late.txt", "now here");
        Assert.Equal("now here", _loader.Load<TextAsset>("Resources/Notes/late.txt").Asset!.Text);
    }

    [Fact]
    public void A_template_can_be_loaded_as_its_prototype_object()
    {
        // The file holds a template, but asking for SceneObject yields its root, marked as a
        // prototype that copies are made from.
        var root = _loader.Load<SceneObject>(Panel).Asset!;

        Assert.True(root.IsPrototype);
        var copy = SceneObject.Instantiate(root)!;
        Assert.Equal("Title", copy.Transform.GetChild(0).Owner.Name);
    }

    /// <summary>
    /// The second path enters one folder and climbs two, so it ends above the root although it
    /// starts inside; rooted paths, a drive path and an empty one are refused as well.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("Resources/../../outside.txt")]
    [InlineData("/etc/hostname")]
    [InlineData("C:/Windows/win.ini")]
    [InlineData("")]
    public void Paths_that_leave_the_asset_root_are_refused_with_one_error(string path)
    {
        // A real file lies outside the asset root, so a path that reached it would load and fail
        // the test.
        File.WriteAllText(Path.Combine(_host.DataFolder, "outside.txt"), "secret");

        var handle = _loader.Load<TextAsset>(path);

        Assert.True(handle.IsDone);
        Assert.Null(handle.Asset);
        Assert.Single(_log.Errors);
    }

    [Fact]
    public void Paths_are_normalised_so_spellings_of_one_file_share_the_asset()
    {
        var a = _loader.Load<TextAsset>("Resources/Notes/a.txt").Asset;
        var b = _loader.Load<TextAsset>("./Resources//Notes/a.txt").Asset;
        var c = _loader.Load<TextAsset>("Resources\\Notes\\a.txt").Asset;

        Assert.Same(a, b);
        Assert.Same(a, c);
        // All three handles count under the one normalised path, whichever spelling they were
        // loaded with.
        Assert.Equal(3, _loader.HandleCount("Resources/Notes/a.txt"));
    }

    [Fact]
    public void Loading_as_the_wrong_type_gives_no_asset_one_error_and_keeps_nothing_loaded()
    {
        var handle = _loader.Load<Texture>("Resources/Notes/a.txt");

        Assert.Null(handle.Asset);
        // The single error has to name both the path and the type the file really holds, and the
        // entry must not stay loaded after the mismatch.
        var error = Assert.Single(_log.Errors);
        Assert.Contains("Resources/Notes/a.txt", error);
        Assert.Contains("TextAsset", error);
        Assert.False(_loader.IsLoaded("Resources/Notes/a.txt"));
    }
}
