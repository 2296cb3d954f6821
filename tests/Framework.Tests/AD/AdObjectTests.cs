/*
 * Follows single ad objects through their load and play states on the scripted network, below the
 * level of rules. The constructor applies a document with a rewarded video, a banner and an
 * interstitial, so each test starts with those ads already loading. Tests then answer, play or
 * close an ad and step frames, since time-outs, reloads, refreshes and removals happen in updates.
 * Results reach the tests through OnResult and OnLoadOverCall, where null means success.
 */
using Engine;
using Framework.Tests.AD.Support;
using OxBasic.AD;

namespace Framework.Tests.AD;

/// <summary>The load and play states of ad objects, their time-out, close, refresh and removal, on the scripted network.</summary>
public sealed class AdObjectTests : IDisposable
{
    private const string Document = """
        { "ADInfo": [ { "Id": 1, "ADMgrType": 0, "ADId": "rv1" },
                      { "Id": 2, "ADMgrType": 0, "ADId": "bn1" },
                      { "Id": 3, "ADMgrType": 0, "ADId": "is1" } ],
          "RuleInfo": [ { "Id": 10, "Ads": [1] }, { "Id": 20, "Ads": [2] }, { "Id": 30, "Ads": [3] } ] }
        """;

    private readonly AdWorld _world = new();
    private readonly ADCenter _centre;

    public AdObjectTests()
    {
        _world.WriteUnits(ScriptedNetwork.Type, new { rewardedVideo = new[] { "rv1" }, banner = new[] { "bn1" }, interstitial = new[] { "is1" } });
        _world.WriteDocument(Document);
        _centre = _world.Centre();
        // Creates the ad objects, each of which sends a load request at once; this is why the
        // request counts in the tests start at 1.
        _centre.InitLocalConfig();
    }

    public void Dispose() => _world.Dispose();

    private IScriptedAd Rv => AdWorld.Ad(_centre, "rv1");

    private IScriptedAd Banner => AdWorld.Ad(_centre, "bn1");

    [Fact]
    public void Creation_starts_a_load_and_a_second_load_while_loading_changes_nothing()
    {
        Assert.Equal(ADBase.LoadStateTypt.Loading, Rv.Ad.loadstate);
        Assert.Equal(1, Rv.LoadRequests);
        Assert.Contains("Qbr:A--D--S+0+1+rv1+0", _world.Statistics);

        Rv.Ad.Load();
        // Playing an ad that is not loaded yet is ignored: no request, no state change and no
        // statistic ending in +2.
        Rv.Ad.Play();

        Assert.Equal(1, Rv.LoadRequests);
        Assert.Equal(0, Rv.PlayRequests);
        Assert.Equal(ADBase.PlayStateTypt.NoPlay, Rv.Ad.playstate);
        Assert.DoesNotContain(_world.Statistics, s => s.EndsWith("+2", StringComparison.Ordinal));
    }

    [Fact]
    public void Load_on_a_loaded_object_reports_before_returning_and_sends_no_statistic()
    {
        Rv.Answer(null);
        var reports = new List<string?>();
        Rv.Ad.OnLoadOverCall = (_, e) => reports.Add(e);
        var statistics = _world.Statistics.Count;

        Rv.Ad.Load();

        // The report is already there when Load returns, with no frame in between, so a listener
        // must be set before the call.
        Assert.Equal([null], reports);
        Assert.Equal(statistics, _world.Statistics.Count);
        Assert.Equal(1, Rv.LoadRequests);
    }

    [Fact]
    public void A_network_that_answers_inside_the_request_has_its_success_counted_before_the_start()
    {
        // Set before the second centre is built, because its ad loads during LoadCfg and is
        // answered inside that request.
        ScriptedNetwork.InlineAnswer = "";
        _world.Statistics.Clear();
        var centre = _world.Centre();
        centre.LoadCfg(OxBasic.AD.ADCenterConfig.Parse("""{ "ADInfo": [ { "Id": 5, "ADMgrType": 0, "ADId": "is1" } ] }""", out _)!);

        // The start line is sent only after the request returns, so an answer given inside the
        // request is counted ahead of it.
        Assert.Equal(["Qbr:A--D--S+0+3+is1+1", "Qbr:A--D--S+0+3+is1+0"], _world.Statistics);
        Assert.True(centre.GetADOByADId("is1")!.CanPlay);
    }

    [Fact]
    public void An_unanswered_load_times_out_after_600_real_seconds_without_a_report()
    {
        var reports = 0;
        Rv.Ad.OnLoadOverCall = (_, _) => reports++;
        // Stops game time, so the time-out can only come from the real clock.
        Clock.TimeScale = 0f;

        // Stops one frame short of the limit: the first frame leaves the ad loading and the next
        // one takes it past 600 seconds.
        _world.Host.RealClock.Advance(600.0 - _world.Host.FrameTime);
        _world.Frame(_centre);
        Assert.Equal(ADBase.LoadStateTypt.Loading, Rv.Ad.loadstate);

        _world.Frame(_centre);
        Assert.Equal(ADBase.LoadStateTypt.NoFile, Rv.Ad.loadstate);
        Assert.Equal(0, reports);

        // An answer after the time-out is dropped; only a new Load brings the object back to
        // loading.
        Rv.Answer(null);
        Assert.Equal(ADBase.LoadStateTypt.NoFile, Rv.Ad.loadstate);
        Rv.Ad.Load();
        Assert.Equal(2, Rv.LoadRequests);
        Assert.Equal(ADBase.LoadStateTypt.Loading, Rv.Ad.loadstate);
    }

    [Theory]
    [InlineData(true, null)]
    [InlineData(false, ADRewardedVideo.NoPlayComplete)]
    public void A_rewarded_close_reports_by_the_reward_and_reloads_half_a_game_second_later(bool rewarded, string? expected)
    {
        var results = new List<string?>();
        Rv.Answer(null);
        Rv.Ad.OnResult = results.Add;
        Rv.Ad.Play();
        // Playing uses up the loaded ad immediately, well before it is closed.
        Assert.Equal(ADBase.LoadStateTypt.NoFile, Rv.Ad.loadstate);
        if (rewarded)
            Rv.Reward();

        Rv.CloseAd();

        Assert.Equal([expected], results);
        Assert.Equal(ADBase.PlayStateTypt.NoPlay, Rv.Ad.playstate);
        // The reload waits on game time: two frames are too few and the third sends the second
        // request.
        _world.Frame(_centre, 2);
        Assert.Equal(1, Rv.LoadRequests);
        _world.Frame(_centre);
        Assert.Equal(2, Rv.LoadRequests);

        // This second play is closed without a reward in both cases, so a reward flag left over
        // from the first play would show up as a false success.
        Rv.Answer(null);
        Rv.Ad.Play();
        Rv.CloseAd();
        Assert.Equal(ADRewardedVideo.NoPlayComplete, results[^1]);
    }

    [Fact]
    public void A_rewarded_close_while_not_playing_does_nothing_at_all()
    {
        var results = new List<string?>();
        Rv.Ad.OnResult = results.Add;

        Rv.CloseAd();
        // Four frames are one more than a reload after a real close needs, so an unwanted reload
        // would have been seen.
        _world.Frame(_centre, 4);

        Assert.Empty(results);
        Assert.Equal(1, Rv.LoadRequests);
    }

    /// <summary>
    /// Null and empty text both become the fixed "ShowFail", so a failure cannot be mistaken for
    /// the null that means success.
    /// </summary>
    [Theory]
    [InlineData(null, "ShowFail")]
    [InlineData("", "ShowFail")]
    [InlineData("no screen", "no screen")]
    public void A_failed_show_reports_its_text_and_schedules_no_reload(string? error, string expected)
    {
        var results = new List<string?>();
        Rv.Answer(null);
        Rv.Ad.OnResult = results.Add;
        Rv.Ad.Play();

        Rv.FailShow(error);
        _world.Frame(_centre, 8);

        Assert.Equal([expected], results);
        Assert.Equal(1, Rv.LoadRequests);
        Assert.False(Rv.Ad.IsPlaying);
    }

    [Fact]
    public void A_banner_refreshes_while_shown_and_reports_every_show()
    {
        var results = new List<string?>();
        Banner.Answer(null);
        Banner.Ad.OnResult = results.Add;
        Banner.Ad.Play();
        Banner.Shown();
        Assert.Equal(1, Banner.PlayRequests);

        // The first refresh load goes out on the next frame after the play.
        _world.Frame(_centre);
        Assert.Equal(2, Banner.LoadRequests);
        Banner.Answer(null);
        // The refreshed ad is played by the banner itself; the test calls Play just once.
        Assert.Equal(2, Banner.PlayRequests);
        Banner.Shown();
        Assert.Equal([null, null], results);

        // From the second show on, refreshes are spaced by about ten real seconds: 9.5 and a frame
        // are too few, and another 0.5 is enough.
        _world.Host.RealClock.Advance(9.5);
        _world.Frame(_centre);
        Assert.Equal(2, Banner.LoadRequests);
        _world.Host.RealClock.Advance(0.5);
        _world.Frame(_centre);
        Assert.Equal(3, Banner.LoadRequests);
    }

    [Fact]
    public void A_banner_whose_refresh_fails_keeps_its_ad_and_never_refreshes_again()
    {
        Banner.Answer(null);
        Banner.Ad.Play();
        _world.Frame(_centre);
        Banner.Answer("no fill");

        // Far longer than the refresh interval, so the unchanged count shows that the failed
        // refresh stopped the cycle while the shown ad stays up.
        _world.Host.RealClock.Advance(1000);
        _world.Frame(_centre, 4);

        Assert.Equal(2, Banner.LoadRequests);
        Assert.True(Banner.Ad.IsPlaying);
        Assert.Equal(1, Banner.PlayRequests);
    }

    [Fact]
    public void A_unit_listed_under_two_kinds_is_of_the_later_kind()
    {
        _world.WriteUnits(ADMgrType.Union, new { rewardedVideo = new[] { "both" }, banner = new[] { "both" } });
        // Creat finds a manager by the prefix plus the type's name, so a class has to be
        // registered under that name first. The table is static, so the finally block takes the
        // entry out again even if the assertion fails.
        ADClassTable.Register(ADMgr.MGRCLASSPREFIX + ADMgrType.Union, static () => new UnionMgr());
        try
        {
            Assert.Equal(ADType.Banner, ADMgr.Creat(ADMgrType.Union)!.GetADType("both"));
        }
        finally
        {
            ADClassTable.Register(ADMgr.MGRCLASSPREFIX + ADMgrType.Union, null);
        }
    }

    [Fact]
    public void An_object_marked_for_removal_is_unloaded_on_the_next_update_and_never_updated_again()
    {
        var rv = Rv;
        _world.Frame(_centre);
        var updates = rv.Updates;
        var entry = rv.Ad.m_cfg;
        // Set by hand, so that the later check proves the removal released the entry.
        entry.used = true;

        // Unload only marks the object. The next update unloads it once, without updating it, and
        // takes it off the manager's list, so three frames leave the update count as it was.
        rv.Ad.Unload();
        _world.Frame(_centre, 3);

        Assert.Equal(updates, rv.Updates);
        Assert.Equal(1, rv.Unloads);
        Assert.False(entry.used);
        Assert.DoesNotContain(rv.Ad, rv.Ad.m_mgr.adItems);
    }

    [Fact]
    public void A_result_from_another_thread_reaches_the_listener_on_the_main_thread_at_the_next_update()
    {
        var main = Environment.CurrentManagedThreadId;
        int? ranOn = null;
        Rv.Answer(null);
        Rv.Ad.OnResult = _ => ranOn = Environment.CurrentManagedThreadId;
        Rv.Ad.Play();
        Rv.Reward();

        var worker = new Thread(Rv.CloseAd);
        worker.Start();
        // The worker has finished closing the ad before the check, so a null here means that the
        // result is being held for the main thread and is not merely late.
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));
        Assert.Null(ranOn);

        _world.Frame(_centre);
        Assert.Equal(main, ranOn);
    }

    /// <summary>
    /// Adds nothing to ADMgr; it only gives the class table something to create for the Union type.
    /// </summary>
    private sealed class UnionMgr : ADMgr;
}
