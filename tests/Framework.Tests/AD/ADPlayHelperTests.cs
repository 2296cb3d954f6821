/*
 * Tests the helper that plays a main placement and then its follow-ups as one request with one
 * load answer and one play answer. The helper receives rule ids 10, 20 and 30, where the first is
 * the main placement, and listens to the centre for their results. The tests call Load and Play on
 * it and move the chain on by answering, closing or failing the scripted ads. Its answers are
 * collected in order in _answers.
 */
using Framework.Tests.AD.Support;
using OxBasic.AD;

namespace Framework.Tests.AD;

/// <summary>The play helper's chain of a main placement and its follow-ups, with one answer per request.</summary>
public sealed class ADPlayHelperTests : IDisposable
{
    private readonly AdWorld _world = new();
    private readonly ADCenter _centre;
    private readonly ADPlayHelper _helper;
    private readonly List<string> _answers = [];

    public ADPlayHelperTests()
    {
        _world.WriteUnits(ScriptedNetwork.Type, new { rewardedVideo = new[] { "main" }, interstitial = new[] { "f1", "f2" } });
        _world.WriteDocument("""
            { "ADInfo": [ { "Id": 1, "ADMgrType": 0, "ADId": "main" },
                          { "Id": 2, "ADMgrType": 0, "ADId": "f1" },
                          { "Id": 3, "ADMgrType": 0, "ADId": "f2" } ],
              "RuleInfo": [ { "Id": 10, "Ads": [1] }, { "Id": 20, "Ads": [2] }, { "Id": 30, "Ads": [3] } ] }
            """);
        _centre = _world.Centre();
        _helper = new ADPlayHelper(_centre, [10, 20, 30])
        {
            OnLoad = e => _answers.Add("load:" + e),
            OnPlay = e => _answers.Add("play:" + e),
        };
    }

    public void Dispose()
    {
        // The helper goes first, while the centre it listens to is still usable.
        _helper.Dispose();
        _world.Dispose();
    }

    private IScriptedAd Ad(string id) => AdWorld.Ad(_centre, id);

    private void LoadAll()
    {
        _helper.Load();
        foreach (var id in new[] { "main", "f1", "f2" })
            Ad(id).Answer(null);
    }

    /// <summary>
    /// A rewarded video counts as watched only if the reward comes before the close; the
    /// interstitial follow-ups have no reward and are just closed.
    /// </summary>
    private void Watch(string id, bool reward = true)
    {
        if (reward && Ad(id).Ad is ADRewardedVideo)
            Ad(id).Reward();
        Ad(id).CloseAd();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_main_placement_then_every_follow_up_plays_and_one_success_ends_it(bool secondFollowUpSucceeds)
    {
        LoadAll();
        Assert.Equal(["load:"], _answers);

        _helper.Play();
        Assert.Equal(1, Ad("main").PlayRequests);
        Watch("main");
        Assert.Equal(1, Ad("f1").PlayRequests);
        if (secondFollowUpSucceeds)
            Watch("f1");
        else
            Ad("f1").FailShow("broken");
        Assert.Equal(1, Ad("f2").PlayRequests);
        // No play answer yet, although the main placement has succeeded: the helper waits until
        // the last follow-up is over.
        Assert.Equal(["load:"], _answers);
        // In the second case both follow-ups fail, and the request still ends in success because
        // the main placement was watched.
        Ad("f2").FailShow("also broken");

        Assert.Equal(["load:", "play:"], _answers);
        Assert.False(_helper.useing);
    }

    [Fact]
    public void A_follow_up_that_the_check_refuses_is_skipped()
    {
        var asked = new List<int>();
        // The check gets a position in the rule list, so refusing 1 skips rule 20 with "f1".
        // Position 0, the main placement, is not asked about.
        _helper.OnCheck = i =>
        {
            asked.Add(i);
            return i != 1;
        };
        LoadAll();
        _helper.Play();
        Watch("main");

        Assert.Equal(0, Ad("f1").PlayRequests);
        Assert.Equal(1, Ad("f2").PlayRequests);
        Assert.Equal([1, 2], asked);
    }

    [Fact]
    public void A_main_placement_with_nothing_loaded_fails_the_request_and_releases_the_helper()
    {
        _helper.Load();
        // Nothing has been answered, so the main placement is still loading when Play asks for it.
        _helper.Play();

        Assert.Equal(["play:" + ADRule.NoLoad], _answers);
        Assert.False(_helper.useing);
        // Looks for a handler of the centre's event that belongs to the helper; one left behind
        // would keep receiving results after the request has ended.
        Assert.Null(_centre.OnLoadResult!.GetInvocationList().FirstOrDefault(d => d.Target == _helper));
    }

    [Fact]
    public void A_failed_main_load_is_reported_once_and_a_follow_up_load_after_it_is_ignored()
    {
        _helper.Load();
        Ad("main").Answer("no fill");
        // The request ended with the main failure, so this success must not add a second load
        // answer.
        Ad("f1").Answer(null);

        Assert.Equal(["load:no fill"], _answers);
        Assert.False(_helper.useing);
    }

    [Fact]
    public void A_second_Load_while_a_request_runs_loads_nothing_twice()
    {
        _helper.Load();
        Ad("main").Answer(null);

        // A loaded main placement would answer a second load at once.
        _helper.Load();

        Assert.Equal(["load:"], _answers);
        // The single request is the one made when the ad object was created; neither Load call
        // started another.
        Assert.Equal(1, Ad("f1").LoadRequests);
    }
}
