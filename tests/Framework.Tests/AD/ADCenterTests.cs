/*
 * Exercises the ad centre against a scripted network, where the test itself decides when an ad
 * loads, shows, fails or closes. AdWorld writes the unit list and the rule document, builds
 * centres that read them, and records each answer in Loads or Plays as a rule id with an error,
 * null meaning success. Tests call Load and Play by rule id and reach the scripted ad behind a
 * unit with AdWorld.Ad. Ads begin loading when the document is applied, so they can be answered
 * before any rule asks for them.
 */
using Engine;
using Framework.Tests.AD.Support;
using OxBasic.AD;

namespace Framework.Tests.AD;

/// <summary>The ad centre: rules, preference order, cool-downs, reconciliation of documents and statistics.</summary>
public sealed class ADCenterTests : IDisposable
{
    /// <summary>
    /// Rule 10 has three ads and a 30 second cool-down. Rule 20 lists the unknown unit 99 before a
    /// good one, so it lives on with "d" alone. Rule 30 lists only an unknown unit and is treated
    /// as if it did not exist. Rules 40 and 50 hold the native and the banner unit.
    /// </summary>
    private const string Document = """
        { "ADInfo": [ { "Id": 1, "ADMgrType": 0, "ADId": "a" },
                      { "Id": 2, "ADMgrType": 0, "ADId": "b" },
                      { "Id": 3, "ADMgrType": 0, "ADId": "c" },
                      { "Id": 4, "ADMgrType": 0, "ADId": "n" },
                      { "Id": 5, "ADMgrType": 0, "ADId": "bn" },
                      { "Id": 6, "ADMgrType": 0, "ADId": "d" } ],
          "RuleInfo": [ { "Id": 10, "Ads": [1, 2, 3], "PlayDur": 30 },
                        { "Id": 20, "Ads": [99, 6] },
                        { "Id": 30, "Ads": [98] },
                        { "Id": 40, "Ads": [4] },
                        { "Id": 50, "Ads": [5] } ] }
        """;

    private readonly AdWorld _world = new();

    public ADCenterTests()
    {
        // A unit's kind comes from this list, not from the document; a document ad that is missing
        // here is logged and gets no ad object.
        _world.WriteUnits(ScriptedNetwork.Type, new { rewardedVideo = new[] { "a", "b", "c", "d" }, native = new[] { "n" }, banner = new[] { "bn" } });
        _world.WriteDocument(Document);
    }

    public void Dispose() => _world.Dispose();

    private static ADCenterConfig Parse(string json) => ADCenterConfig.Parse(json, out _)!;

    [Fact]
    public void Play_before_anyone_read_the_local_document_reads_it_and_unknown_rules_answer_at_once()
    {
        var centre = _world.Centre();

        // No one has called InitLocalConfig, so Play has to read the document itself. The ads have
        // only just begun to load, hence NoLoad and not NoRule.
        centre.Play(10);
        Assert.NotNull(centre.m_cfg);
        Assert.Equal([(10, ADRule.NoLoad)], _world.Plays);

        // Rule 30 is in the document, but it has no known ad, so it gets the same answer as rule
        // 77, which is not there at all.
        centre.Play(30);
        centre.Load(77);
        Assert.Equal((30, ADCenter.NoRule), _world.Plays[^1]);
        Assert.Equal([(77, ADCenter.NoRule)], _world.Loads);
        centre.Close(77);
    }

    [Fact]
    public void A_rule_whose_ads_are_all_loaded_answers_inside_Load_with_the_first_in_list_order()
    {
        var centre = _world.Centre();
        centre.InitLocalConfig();
        // The ads become ready in reverse order, so picking "a" shows that list order decides and
        // not the order of loading.
        foreach (var id in new[] { "c", "b", "a" })
            AdWorld.Ad(centre, id).Answer(null);

        centre.Load(10);

        Assert.Equal([(10, null)], _world.Loads);
        Assert.Equal("a", centre.rules[0].cur!.ADId);
    }

    [Fact]
    public void The_first_success_wins_and_later_reports_are_ignored()
    {
        var centre = _world.Centre();
        centre.Load(10);
        // One failure is not yet an answer while other ads of the rule are still loading.
        AdWorld.Ad(centre, "a").Answer("no fill");
        Assert.Empty(_world.Loads);
        AdWorld.Ad(centre, "b").Answer(null);
        AdWorld.Ad(centre, "c").Answer("late failure");

        Assert.Equal([(10, null)], _world.Loads);
        Assert.Equal("b", centre.rules[0].cur!.ADId);
    }

    [Fact]
    public void When_every_ad_fails_the_last_failure_is_the_answer_and_Play_finds_nothing_loaded()
    {
        var centre = _world.Centre();
        centre.Load(20);
        AdWorld.Ad(centre, "d").Answer("timeout");
        Assert.Equal([(20, "timeout")], _world.Loads);

        centre.Load(10);
        // The failures arrive as c, a, b, so "third" is the last in time and also shows that a and
        // c were held back without an answer.
        AdWorld.Ad(centre, "c").Answer("first");
        AdWorld.Ad(centre, "a").Answer("second");
        AdWorld.Ad(centre, "b").Answer("third");

        Assert.Equal((10, "third"), _world.Loads[^1]);
        centre.Play(10);
        Assert.Equal([(10, ADRule.NoLoad)], _world.Plays);
    }

    [Fact]
    public void The_cool_down_runs_from_every_play_start_even_a_failed_one()
    {
        var centre = _world.Centre();
        centre.Load(10);
        var a = AdWorld.Ad(centre, "a");
        a.Answer(null);
        centre.Play(10);
        // The show fails, yet the cool-down already runs from the Play call just before it.
        a.FailShow(null);
        Assert.Equal([(10, "ShowFail")], _world.Plays);

        // The first ad is spent, so a second one is made ready and loaded into the rule; otherwise
        // Play would have nothing to start once the cool-down is over.
        AdWorld.Ad(centre, "b").Answer(null);
        centre.Load(10);
        _world.Host.RealClock.Advance(1);
        centre.Play(10);
        Assert.Equal((10, ADRule.InCD), _world.Plays[^1]);

        // One second plus 29 makes exactly 30, which is enough for the next play to start.
        _world.Host.RealClock.Advance(29);
        centre.Play(10);
        Assert.Equal(1, ((IScriptedAd)centre.GetADOByADId("b")!.ADPlayer).PlayRequests);
    }

    [Fact]
    public void Without_a_cool_down_a_play_may_start_again_at_once()
    {
        var centre = _world.Centre();
        centre.Load(20);
        var b = AdWorld.Ad(centre, "d");
        b.Answer(null);
        centre.Play(20);
        b.Reward();
        b.CloseAd();
        Assert.Equal([(20, null)], _world.Plays);

        // The answer is NoLoad and not InCD: the rule has no cool-down, but its ad has been used
        // up.
        centre.Play(20);
        Assert.Equal((20, ADRule.NoLoad), _world.Plays[^1]);

        // Three frames let the ad's delayed reload begin, so that there is a request to answer.
        _world.Frame(centre, 3);
        b.Answer(null);
        centre.Play(20);
        // A ready ad is not enough. Play keeps answering NoLoad until Load has picked the ad for
        // the rule.
        Assert.Equal((20, ADRule.NoLoad), _world.Plays[^1]);
        centre.Load(20);
        centre.Play(20);
        Assert.Equal(2, b.PlayRequests);
    }

    [Fact]
    public void Reapplying_the_document_keeps_facades_and_ad_objects_and_a_dropped_unit_is_unloaded_next_update()
    {
        var centre = _world.Centre();
        centre.InitLocalConfig();
        var a = centre.GetADOByADId("a")!;
        var b = centre.GetADOByADId("d")!;
        AdWorld.Ad(centre, "a").Answer(null);
        // A copy, so the old rule objects can still be compared after the document is applied
        // again.
        var oldRules = centre.rules.ToList();

        // Unit 6 is replaced by a unit 7 that names "c" a second time. Rule 20 then lists only
        // unknown units and disappears, and "d" is no longer used by anything.
        centre.LoadCfg(Parse(Document.Replace("""{ "Id": 6, "ADMgrType": 0, "ADId": "d" }""", """{ "Id": 7, "ADMgrType": 0, "ADId": "c" }""")));

        Assert.Same(a, centre.GetADOByADId("a"));
        Assert.True(a.CanPlay);
        Assert.Null(centre.GetADOByADId("d"));
        // Applying the document only marks the dropped ad; the unload itself waits for the next
        // update.
        Assert.True(b.ADPlayer.__clear);
        Assert.DoesNotContain(centre.rules, oldRules.Contains);
        Assert.DoesNotContain(centre.rules, r => r.Id == 20);

        _world.Frame(centre);
        Assert.Equal(1, ((IScriptedAd)b.ADPlayer).Unloads);
        centre.Load(20);
        Assert.Equal((20, ADCenter.NoRule), _world.Loads[^1]);
    }

    [Fact]
    public void Two_rules_that_share_a_unit_share_its_facade_and_only_the_later_rule_hears_it()
    {
        _world.WriteDocument("""
            { "ADInfo": [ { "Id": 1, "ADMgrType": 0, "ADId": "a" } ],
              "RuleInfo": [ { "Id": 10, "Ads": [1] }, { "Id": 11, "Ads": [1] } ] }
            """);
        var centre = _world.Centre();
        centre.Load(10);
        centre.Load(11);

        AdWorld.Ad(centre, "a").Answer(null);

        // Both rules hold the same facade. Rule 11 comes later in the document and in the calls,
        // and it alone gets the answer, while rule 10 hears nothing.
        Assert.Same(centre.rules[0].Ads[0], centre.rules[1].Ads[0]);
        Assert.Equal([(11, null)], _world.Loads);
    }

    [Fact]
    public void A_native_placement_gets_the_centre_transform_when_it_plays_and_its_close_ends_the_play()
    {
        var centre = _world.Centre();
        var parent = new SceneObject("Ads").Transform;
        centre.Load(40);
        var native = AdWorld.Ad(centre, "n");
        native.Answer(null);
        // Set after the load but before the play, which shows that the transform is handed over
        // when the ad plays.
        centre.Data_Transform = parent;

        centre.Play(40);
        native.Shown();
        Assert.Same(parent, ((ADNative)native.Ad).windowParent);
        Assert.Equal([(40, null)], _world.Plays);

        // Closing ends the play with a second success report; once the ad no longer plays, another
        // Close adds nothing.
        centre.Close(40);
        Assert.Equal([(40, null), (40, null)], _world.Plays);
        Assert.False(native.Ad.IsPlaying);
        centre.Close(40);
        Assert.Equal(2, _world.Plays.Count);
    }

    [Fact]
    public void Close_on_a_rewarded_placement_leaves_the_ad_object_alone()
    {
        var centre = _world.Centre();
        centre.Load(20);
        var b = AdWorld.Ad(centre, "d");
        b.Answer(null);
        centre.Play(20);

        centre.Close(20);

        // The rule forgets its current ad, but the rewarded video plays on and no play answer is
        // sent.
        Assert.True(b.Ad.IsPlaying);
        Assert.Empty(_world.Plays);
        Assert.Null(centre.rules.Single(r => r.Id == 20).cur);
    }

    [Fact]
    public void Statistics_go_to_the_receiver_in_their_format_and_are_dropped_without_one()
    {
        var centre = _world.Centre();
        centre.Load(50);
        var banner = AdWorld.Ad(centre, "bn");
        banner.Answer(null);
        centre.Play(50);
        banner.Shown();

        // The filter drops other units, which also load at creation, and the lines ending in +0,
        // which are sent when a load starts. The answer, the play and the show leave three lines
        // in that order.
        Assert.Equal(["Qbr:A--D--S+0+5+bn+1", "Qbr:A--D--S+0+5+bn+2", "Qbr:A--D--S+0+5+bn+3"],
            _world.Statistics.Where(s => s.Contains("+bn+", StringComparison.Ordinal) && !s.EndsWith("+0", StringComparison.Ordinal)));

        Assert.DoesNotContain(_world.Statistics, s => s.StartsWith("AppsFlyer:", StringComparison.Ordinal));

        // With no receiver the statistics have nowhere to go, and the ad must still load as usual.
        var silent = new ADCenter(null, null);
        silent.Load(50);
        AdWorld.Ad(silent, "bn").Answer(null);
        Assert.True(silent.GetADOByADId("bn")!.CanPlay);
    }

    [Fact]
    public void A_missing_local_document_is_logged_once_and_every_rule_answers_no_rule()
    {
        // The constructor has already written the document, so it is removed before a centre can
        // read it.
        File.Delete(Path.Combine(_world.Host.AssetRoot, "Resources", ADCenter.LocalCfg + ".json"));
        var centre = _world.Centre();

        centre.InitLocalConfig();
        centre.InitLocalConfig();
        // Play comes after two failed reads and must neither log the error again nor leave the
        // caller without an answer.
        centre.Play(10);

        Assert.Single(_world.Log.Errors, e => e == "[sys]InitLocalConfig NO File:ADRuleCfg_Android");
        Assert.Equal([(10, ADCenter.NoRule)], _world.Plays);
    }

    /// <summary>
    /// Each row holds a document, the start of the expected error (empty for no error at all) and
    /// the rules that survive. A unit without an ad id is skipped and the units after it still
    /// count. A missing manager ends the reading of units: in the row with type 3, unit 1 keeps
    /// rule 10 alive, but the valid unit 3 is not reached and rule 30 is lost. Null lists, null
    /// rules and missing units pass without an error.
    /// </summary>
    public static TheoryData<string, string, int[]> BadDocuments => new()
    {
        { "not json", "[sys]InitLocalConfig bad document", [] },
        { """{ "ADInfo": [ { "Id": "one", "ADMgrType": 0, "ADId": "a" } ] }""", "[sys]InitLocalConfig bad document", [] },
        { """{ "RuleInfo": [ { "Id": 10, "Ads": [1] } ] }""", "", [] },
        { """{ "ADInfo": [ { "Id": 1, "ADMgrType": 0 }, { "Id": 2, "ADMgrType": 0, "ADId": "b" } ], "RuleInfo": [ { "Id": 10, "Ads": [1, 2] } ] }""", "[sys]NO AD:", [10] },
        { """{ "ADInfo": [ { "Id": 1, "ADMgrType": 0, "ADId": "a" }, { "Id": 1, "ADMgrType": 0, "ADId": "b" } ], "RuleInfo": [ { "Id": 10, "Ads": [1] } ] }""", "[sys]adIDic contain:1", [10] },
        { """{ "ADInfo": [ { "Id": 1, "ADMgrType": 0, "ADId": "a" }, { "Id": 2, "ADMgrType": 3, "ADId": "x" }, { "Id": 3, "ADMgrType": 0, "ADId": "b" } ], "RuleInfo": [ { "Id": 10, "Ads": [1] }, { "Id": 30, "Ads": [3] } ] }""", "[sys]NO ADMgr:3", [10] },
        { """{ "ADInfo": [ { "Id": 1, "ADMgrType": 99, "ADId": "a" } ], "RuleInfo": [ { "Id": 10, "Ads": [1] } ] }""", "[sys]NO ADMgr:99", [] },
        { """{ "ADInfo": [ { "Id": 1, "ADMgrType": 0, "ADId": "zz" } ], "RuleInfo": [ { "Id": 10, "Ads": [1] } ] }""", "[sys]NO AD:zz", [] },
        { """{ "ADInfo": null, "RuleInfo": [ null, { "Id": 10, "Ads": null, "PlayDur": -5 } ] }""", "", [] },
    };

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void A_bad_document_is_logged_and_leaves_a_working_centre(string json, string logged, int[] rules)
    {
        _world.WriteDocument(json);
        var centre = _world.Centre();

        centre.InitLocalConfig();
        // One update after the bad document shows that the centre can still run.
        _world.Frame(centre);

        Assert.NotNull(centre.m_cfg);
        Assert.Equal(rules, centre.rules.Select(r => r.Id));
        if (logged.Length > 0)
            Assert.Contains(_world.Log.Errors, e => e.StartsWith(logged, StringComparison.Ordinal));
        else
            Assert.Empty(_world.Log.Errors);
    }

    [Fact]
    public void A_document_with_many_broken_units_logs_the_first_hundred_and_counts_the_rest()
    {
        // 150 units that the network does not know, followed by one good unit. With a limit of 100
        // the summary line has to count 50, and rule 10 shows that reading went on past the limit.
        var units = string.Join(",", Enumerable.Range(0, 150).Select(i => $$"""{ "Id": {{i}}, "ADMgrType": 0, "ADId": "none{{i}}" }"""));
        _world.WriteDocument($$"""{ "ADInfo": [ {{units}}, { "Id": 500, "ADMgrType": 0, "ADId": "a" } ], "RuleInfo": [ { "Id": 10, "Ads": [500] } ] }""");
        var centre = _world.Centre();

        centre.InitLocalConfig();

        Assert.Equal(DocumentComplaints.Limit, _world.Log.Errors.Count(e => e.StartsWith("[sys]NO AD:none", StringComparison.Ordinal)));
        Assert.Contains("[sys]50 more ad unit errors in this document are not shown", _world.Log.Errors);
        Assert.Equal([10], centre.rules.Select(r => r.Id));
    }

    [Fact]
    public void A_negative_cool_down_lets_the_rule_play_again_at_once()
    {
        _world.WriteDocument("""{ "ADInfo": [ { "Id": 1, "ADMgrType": 0, "ADId": "n" } ], "RuleInfo": [ { "Id": 10, "Ads": [1], "PlayDur": -5 } ] }""");
        var centre = _world.Centre();
        centre.Load(10);
        var native = AdWorld.Ad(centre, "n");
        native.Answer(null);
        centre.Play(10);
        native.Answer(null);

        centre.Play(10);

        // Checks only that the cool-down did not refuse the play, whatever else the second Play
        // answered.
        Assert.DoesNotContain(_world.Plays, p => p.Error == ADRule.InCD);
    }
}
