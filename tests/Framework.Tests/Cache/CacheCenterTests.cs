/*
 * Tests the queue of CacheCenter, which loads entries one after another and keeps them by key.
 * Entries are added with AddReadyCache, StartDown begins the first, and each OnUpdate can complete
 * the current entry and start the next. The constructor subscribes to both events, so _finished
 * holds the completed keys in order and _downOver counts how often the queue ran out. Asynchronous
 * loads also need Host.Step, since the centre's update alone does not finish their handles.
 */
using Engine.Assets;
using OxBasic.Common;

namespace Framework.Tests.Cache;

/// <summary>The sequential preloader: one completion per update, in queue order, held by key until cleared.</summary>
public sealed class CacheCenterTests : CacheHost
{
    private readonly CacheCenter _centre = new();
    private readonly List<string> _finished = [];
    private int _downOver;

    public CacheCenterTests()
    {
        _centre.OnCacheDownOver += c => _finished.Add(c.Key);
        _centre.OnDownOver += () => _downOver++;
    }

    /// <summary>
    /// Writes the file first and returns an entry that has loaded nothing yet; loading begins when
    /// the centre reaches it.
    /// </summary>
    private CacheAsset Text(string key)
    {
        Host.WriteAsset($"Cache/{key}.txt", "text of " + key);
        return new CacheAsset(key, $"Cache/{key}.txt", Loader);
    }

    [Fact]
    public void Starting_an_empty_centre_announces_the_end_inside_the_call_while_HaveData_is_still_false()
    {
        // HaveData is read inside the event, because it is already true once StartDown returns. A
        // handler therefore cannot rely on it to tell that the centre has started.
        var haveDataSeen = new List<bool>();
        _centre.OnDownOver += () => haveDataSeen.Add(_centre.HaveData);

        _centre.StartDown();

        Assert.Equal([false], haveDataSeen);
        Assert.True(_centre.HaveData);
    }

    [Fact]
    public void Entries_complete_one_per_update_in_queue_order_and_the_next_starts_in_the_same_call()
    {
        var a = Text("a");
        var b = Text("b");
        var c = Text("c");
        foreach (var entry in new[] { a, b, c })
            _centre.AddReadyCache(entry);

        // StartDown loads a at once, but Get does not return it until an update completes it. That
        // same update also loads b, so an entry's asset can be present one update before its key.
        _centre.StartDown();
        Assert.NotNull(a.asset);
        Assert.Null(b.asset);
        Assert.Null(_centre.Get("a"));

        _centre.OnUpdate();
        Assert.Same(a, _centre.Get("a"));
        Assert.NotNull(b.asset);
        Assert.Null(c.asset);

        _centre.OnUpdate();
        Assert.Equal(0, _downOver);

        _centre.OnUpdate();
        Assert.Equal(1, _downOver);
        Assert.Equal(["a", "b", "c"], _finished);
        Assert.Equal("text of c", Assert.IsType<TextAsset>(_centre.Get("c")!.asset).Text);

        // A further update after the end must not announce anything again.
        _centre.OnUpdate();
        Assert.Equal(1, _downOver);
        Assert.Equal(3, _finished.Count);
    }

    [Fact]
    public void A_wait_of_three_frames_holds_the_queue_for_three_updates()
    {
        _centre.AddReadyCache(Text("a"));
        _centre.AddReadyCache(new CacheWait("pause", 3));
        _centre.AddReadyCache(Text("b"));
        _centre.StartDown();

        // Update 1 completes a and starts the wait. Updates 2 and 3 poll it without success,
        // update 4 is its third poll and completes it, and update 5 completes b. Update 6 finds
        // nothing left.
        var afterEachUpdate = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            _centre.OnUpdate();
            afterEachUpdate.Add(string.Join(",", _finished));
        }

        Assert.Equal(["a", "a", "a", "a,pause", "a,pause,b", "a,pause,b"], afterEachUpdate);
        Assert.Equal(1, _downOver);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void A_wait_completes_at_the_poll_its_frame_count_names(int frames, int completingPoll)
    {
        var wait = new CacheWait("w", frames);

        // Reading IsDone is itself a poll and advances the wait, so the loop reads it once per
        // round. With 3 frames, two reads give false and the third gives true, leaving poll at 3;
        // a count of 0 still needs one poll. The limit of 10 keeps a wait that never ends from
        // hanging the test.
        var poll = 1;
        while (!wait.IsDone && poll < 10)
            poll++;

        Assert.Equal(completingPoll, poll);
    }

    [Fact]
    public void An_asynchronous_entry_completes_at_the_first_update_after_its_handle_is_done()
    {
        Host.WriteAsset("Cache/far.txt", "far away");
        var entry = new CacheAssetAsync("far", "Cache/far.txt", Loader);
        _centre.AddReadyCache(entry);
        _centre.StartDown();

        // Updates alone leave the handle pending. Host.Step completes it, but the entry is not
        // announced until the centre polls it in the next update.
        _centre.OnUpdate();
        _centre.OnUpdate();
        Assert.False(entry.Asset!.IsDone);
        Assert.Empty(_finished);

        Host.Step();
        Assert.True(entry.Asset.IsDone);
        Assert.Empty(_finished);

        _centre.OnUpdate();
        Assert.Equal(["far"], _finished);
        Assert.Equal(1, _downOver);
        Assert.Equal("far away", Assert.IsType<TextAsset>(entry.asset).Text);
        Assert.Null(entry.Error);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_asset_is_logged_and_still_stored_and_announced_with_no_asset(bool async)
    {
        CacheAsset entry = async
            ? new CacheAssetAsync("gone", "Cache/gone.txt", Loader)
            : new CacheAsset("gone", "Cache/gone.txt", Loader);
        _centre.AddReadyCache(entry);
        _centre.StartDown();

        // The step matters for the asynchronous case, whose handle has to finish before the update
        // can see that it failed.
        Host.Step();
        _centre.OnUpdate();

        Assert.Equal("no asset", entry.Error);
        Assert.Null(entry.asset);
        Assert.Same(entry, _centre.Get("gone"));
        Assert.Equal(["gone"], _finished);
        Assert.Contains("[sys]no asset:gone", Log.Errors);
    }

    [Fact]
    public void A_second_entry_with_the_same_key_is_logged_and_replaces_the_first()
    {
        var first = new RecordingEntry("k");
        var second = new RecordingEntry("k");
        _centre.AddReadyCache(first);
        _centre.AddReadyCache(second);
        _centre.StartDown();

        // The first update stores the first entry without complaint. The clash appears in the
        // second, when the other entry completes, not when it is queued.
        _centre.OnUpdate();
        Assert.DoesNotContain(Log.Errors, e => e.Contains("Have Data"));
        _centre.OnUpdate();

        Assert.Same(second, _centre.Get("k"));
        Assert.Contains("[sys]CacheCenter Have Data:k", Log.Errors);
    }

    [Fact]
    public void Starting_twice_only_logs_and_does_not_load_again()
    {
        var entry = new RecordingEntry("a");
        _centre.AddReadyCache(entry);
        _centre.StartDown();
        _centre.OnUpdate();

        // The second start is refused with a log entry: the load count stays at 1 and the end is
        // not announced again.
        _centre.StartDown();
        _centre.OnUpdate();

        Assert.Equal(1, entry.Loads);
        Assert.Equal(1, _downOver);
        Assert.Contains("[sys]CacheCenter Have Data", Log.Errors);
    }

    [Fact]
    public void Clearing_unloads_every_entry_without_error_and_forgets_all_before_calling_back()
    {
        var loaded = Text("a");
        var failed = new RecordingEntry("bad", "broken");
        var good = new RecordingEntry("good");
        var notStarted = new RecordingEntry("later");
        _centre.AddReadyCache(loaded);
        _centre.AddReadyCache(failed);
        _centre.AddReadyCache(good);
        _centre.StartDown();
        _centre.OnUpdate();
        _centre.OnUpdate();
        _centre.OnUpdate();
        // Queued after the three others have completed, this entry is never loaded, yet Clear
        // unloads it once. The entry that carries an error is skipped.
        _centre.AddReadyCache(notStarted);
        Assert.Equal(1, Loader.HandleCount("Cache/a.txt"));

        var seenInCallback = new List<string>();
        // The callback sees HaveData false and the key gone, so it runs after the centre's state
        // has been reset.
        _centre.Clear(() => seenInCallback.Add($"{_centre.HaveData} {_centre.Get("a") is null}"));

        Assert.Equal(["False True"], seenInCallback);
        Assert.Null(loaded.asset);
        Assert.Equal(0, Loader.HandleCount("Cache/a.txt"));
        Assert.Equal(0, failed.Unloads);
        Assert.Equal(1, good.Unloads);
        Assert.Equal(1, notStarted.Unloads);
        Assert.All(new[] { "a", "bad", "good" }, key => Assert.Null(_centre.Get(key)));
        Assert.False(_centre.HaveData);
    }

    [Fact]
    public void A_cleared_centre_can_be_filled_and_started_again()
    {
        var entry = Text("a");
        _centre.AddReadyCache(entry);
        _centre.StartDown();
        _centre.OnUpdate();
        _centre.Clear(null);

        // The same entry object is queued again, so unloading must leave it able to load. The
        // count of 2 is the total over both runs.
        _centre.AddReadyCache(entry);
        _centre.StartDown();
        _centre.OnUpdate();

        Assert.Same(entry, _centre.Get("a"));
        Assert.NotNull(entry.asset);
        Assert.Equal(1, Loader.HandleCount("Cache/a.txt"));
        Assert.Equal(2, _downOver);
    }

    [Fact]
    public void Clearing_while_an_entry_loads_drops_it_so_that_nothing_is_announced_afterwards()
    {
        _centre.AddReadyCache(Text("a"));
        _centre.AddReadyCache(Text("b"));
        _centre.StartDown();

        // StartDown has already loaded a, but no update has completed it. Clear must release that
        // handle too and drop b, or the updates below would announce them.
        _centre.Clear(null);
        _centre.OnUpdate();
        _centre.OnUpdate();

        Assert.Empty(_finished);
        Assert.Equal(0, _downOver);
        Assert.Null(_centre.Get("a"));
        Assert.Equal(0, Loader.HandleCount("Cache/a.txt"));
    }

    [Fact]
    public void Entries_queued_after_the_end_are_not_started()
    {
        _centre.AddReadyCache(new RecordingEntry("a"));
        _centre.StartDown();
        _centre.OnUpdate();
        var late = new RecordingEntry("late");

        // The queue has already run out, so this entry is accepted but neither loaded nor stored
        // by the next update.
        _centre.AddReadyCache(late);
        _centre.OnUpdate();

        Assert.Equal(0, late.Loads);
        Assert.Null(_centre.Get("late"));
    }
}
