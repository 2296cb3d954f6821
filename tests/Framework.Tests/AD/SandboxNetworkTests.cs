/*
 * Drives the sandbox ad network through an ADCenter in a headless AdWorld, from loading a rule to
 * the recorded result of its ad. The constructor writes the placement document; Start writes the
 * network's asset, then builds and initialises a centre. Frame steps the engine by 0.25 s and then
 * updates the centre, and results collect in the Loads and Plays lists of the shared world. With
 * the default latency of 0.5 s, two frames post an answer and the third reports it.
 */
using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.UI;
using Framework.Tests.AD.Support;
using OxBasic.AD;

namespace Framework.Tests.AD;

/// <summary>
/// The sandbox network through the centre: answers after its latency from a worker thread, its failures and
/// duplicated callbacks, seeded repeats, and its ads in the UI toolkit clicked with the pointer.
/// </summary>
public sealed class SandboxNetworkTests : IDisposable
{
    /// <summary>
    /// Rule ids, which Load, Play and Close take. The document maps them to the ads 1, 2 and 3,
    /// which tests look up by ADId string instead.
    /// </summary>
    private const int Rewarded = 10;
    private const int Banner = 20;
    private const int Native = 30;

    private readonly AdWorld _world = new();

    public SandboxNetworkTests() => _world.WriteDocument("""
        { "ADInfo": [ { "Id": 1, "ADMgrType": 7, "ADId": "sandbox-rewarded" },
                      { "Id": 2, "ADMgrType": 7, "ADId": "sandbox-banner" },
                      { "Id": 3, "ADMgrType": 7, "ADId": "sandbox-native" } ],
          "RuleInfo": [ { "Id": 10, "Ads": [1] }, { "Id": 20, "Ads": [2] }, { "Id": 30, "Ads": [3] } ] }
        """);

    public void Dispose() => _world.Dispose();

    private ADCenter Start(object? settings = null)
    {
        // The unit ids must equal the ADId values of the placement document. The times are whole
        // numbers of 0.25 s frames: latency is two, closeDelay eight and rewardSeconds twenty.
        var fields = new Dictionary<string, object>
        {
            ["type"] = nameof(EXTypeADConfig),
            ["rewardedVideo"] = new[] { new { adUnitId = "sandbox-rewarded" } },
            ["banner"] = new[] { new { adUnitId = "sandbox-banner" } },
            ["native"] = new[] { new { adUnitId = "sandbox-native" } },
            ["latency"] = 0.5f,
            ["rewardSeconds"] = 5f,
            ["closeDelay"] = 2f,
        };
        // Overrides replace defaults by property name, so a name must match the key exactly: new {
        // latency = 0.25f } replaces 0.5 and leaves the other entries alone.
        if (settings is not null)
            foreach (var p in JsonSerializer.SerializeToElement(settings).EnumerateObject())
                fields[p.Name] = p.Value;
        _world.Host.WriteAsset("Resources/EXTypeADConfig_Android.asset", JsonSerializer.Serialize(fields));
        var centre = _world.Centre();
        centre.InitLocalConfig();
        return centre;
    }

    private static ADBase Ad(ADCenter centre, string id) => centre.GetADOByADId(id)!.ADPlayer;

    private void Click(ADCenter centre, UIButton button)
    {
        // The mean of corners 0 and 2 is the middle of the button. Press and release get a frame
        // each, so the UI sees the pointer down before it sees it up.
        var corners = new Vector2[4];
        Assert.True(button.Owner.GetComponent<UIRect>()!.GetScreenCorners(corners));
        var middle = (corners[0] + corners[2]) / 2f;
        _world.Host.Pointer(middle, true);
        _world.Frame(centre);
        _world.Host.Pointer(middle, false);
        _world.Frame(centre);
    }

    [Fact]
    public void A_load_is_answered_after_its_latency_from_a_worker_and_reported_on_the_main_thread()
    {
        var centre = Start();
        int? reportedOn = null;
        centre.OnLoadResult += (_, _) => reportedOn = Environment.CurrentManagedThreadId;
        centre.Load(Rewarded);

        // Two frames make up the 0.5 s latency, so the answers are posted but not yet reported.
        // The count is 3 although one rule was loaded, because it covers all three units.
        _world.Frame(centre, 2);
        Assert.Empty(_world.Loads);
        Assert.Equal(3, ((ADMgr_EXTypeAD)centre.ADMgrs[0]).AnswersPosted);

        _world.Frame(centre);
        Assert.Equal([(Rewarded, null)], _world.Loads);
        Assert.Equal(Environment.CurrentManagedThreadId, reportedOn);
    }

    /// <summary>
    /// The first case refuses every load. The second fills and doubles the callbacks, which raises
    /// the answers from 3 to 6, yet the rule must still be reported once.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false, ADMgr_EXTypeAD.NoFill)]
    [InlineData(1f, 0f, true, null)]
    public void Fill_and_duplicated_answers_give_one_report(float fillRate, float noAnswerRate, bool duplicate, string? expected)
    {
        var centre = Start(new { fillRate, noAnswerRate, duplicateCallbacks = duplicate });
        centre.Load(Rewarded);

        _world.Frame(centre, 8);

        Assert.Equal([(Rewarded, expected)], _world.Loads);
        Assert.Equal(duplicate ? 6 : 3, ((ADMgr_EXTypeAD)centre.ADMgrs[0]).AnswersPosted);
    }

    [Fact]
    public void A_load_that_is_never_answered_ends_by_the_time_out()
    {
        var centre = Start(new { noAnswerRate = 1f });
        centre.Load(Rewarded);
        _world.Frame(centre, 8);
        // Eight frames are 2 s, four times the latency, and the ad still waits. The jump of the
        // real clock ends the load, which changes the state without adding to Loads.
        Assert.Equal(ADBase.LoadStateTypt.Loading, Ad(centre, "sandbox-rewarded").loadstate);

        _world.Host.RealClock.Advance(600);
        _world.Frame(centre);

        Assert.Equal(ADBase.LoadStateTypt.NoFile, Ad(centre, "sandbox-rewarded").loadstate);
        Assert.Empty(_world.Loads);
    }

    [Fact]
    public void The_same_seed_repeats_a_run_and_another_seed_does_not()
    {
        // This centre gets the asset with a fill rate of 0.5 written and loaded; the runs then use
        // centres of their own over that asset.
        Start(new { fillRate = 0.5f }).Clear();
        List<string?> Run(int seed)
        {
            // The asset stays loaded for the host's run: the seed is set on it before the network is made.
            Engine.Assets.Resources.Load<EXTypeADConfig>("EXTypeADConfig_Android")!.seed = seed;
            var centre = _world.Centre();
            centre.InitLocalConfig();
            var outcomes = new List<string?>();
            for (var i = 0; i < 24; i++)
            {
                _world.Loads.Clear();
                centre.Load(Rewarded);
                _world.Frame(centre, 3);
                outcomes.Add(_world.Loads.Single().Error);
                if (Ad(centre, "sandbox-rewarded").CanPlay)
                {
                    centre.Play(Rewarded);
                    ((ADRewardedVideo_EXTypeAD)Ad(centre, "sandbox-rewarded")).Unit.Close();
                    _world.Frame(centre, 3);
                }
            }
            centre.Clear();
            _world.Frame(centre);
            return outcomes;
        }

        var first = Run(7);
        Assert.Equal(first, Run(7));
        Assert.NotEqual(first, Run(8));
        // Finding both outcomes shows that the equal runs are not equal merely because all 24
        // loads ended alike.
        Assert.Contains(null, first);
        Assert.Contains(ADMgr_EXTypeAD.NoFill, first);
    }

    /// <summary>
    /// The close button appears after 2 s and the reward is due after 5 s. Closing at 6 s gives a
    /// null error, meaning success; 2.5 s is late enough for the button but too early for the
    /// reward.
    /// </summary>
    [Theory]
    [InlineData(6f, null)]
    [InlineData(2.5f, ADRewardedVideo.NoPlayComplete)]
    public void A_rewarded_ad_shows_full_window_and_its_close_button_gives_the_result(float watch, string? expected)
    {
        var centre = Start();
        centre.Load(Rewarded);
        _world.Frame(centre, 3);
        centre.Play(Rewarded);
        var unit = ((ADRewardedVideo_EXTypeAD)Ad(centre, "sandbox-rewarded")).Unit;
        Assert.NotNull(unit.View);
        Assert.False(unit.View!.CloseButton!.Owner.ActiveSelf);

        _world.Host.RunSeconds(watch);
        _world.Frame(centre);
        Assert.True(unit.View.CloseButton.Owner.ActiveSelf);
        Click(centre, unit.View.CloseButton);

        Assert.Equal([(Rewarded, expected)], _world.Plays);
        Assert.Null(unit.View);
    }

    [Fact]
    public void A_viewer_who_leaves_early_gets_no_reward()
    {
        var centre = Start(new { leaveEarlyRate = 1f });
        centre.Load(Rewarded);
        _world.Frame(centre, 3);
        centre.Play(Rewarded);

        // Nothing is clicked: the simulated viewer leaves within these 12 frames, 3 s, short of
        // the 5 s the reward needs.
        _world.Frame(centre, 12);

        Assert.Equal([(Rewarded, ADRewardedVideo.NoPlayComplete)], _world.Plays);
    }

    [Fact]
    public void A_failed_show_is_reported_and_nothing_is_drawn()
    {
        var centre = Start(new { showFailRate = 1f });
        centre.Load(Rewarded);
        _world.Frame(centre, 3);

        centre.Play(Rewarded);

        // No frame runs after Play, so the failure has to be reported inside that call.
        Assert.Equal([(Rewarded, EXTypeADUnit.ShowFailed)], _world.Plays);
        Assert.Null(((ADRewardedVideo_EXTypeAD)Ad(centre, "sandbox-rewarded")).Unit.View);
    }

    [Fact]
    public void A_banner_strip_refreshes_its_creative_and_leaves_on_close()
    {
        var centre = Start();
        centre.Load(Banner);
        _world.Frame(centre, 3);
        centre.Play(Banner);
        var unit = ((ADBanner_EXTypeAD)Ad(centre, "sandbox-banner")).Unit;
        var strip = unit.View!.Root;

        // Within this 1 s the creative is requested a second time and reported as another play,
        // while the strip's root object stays the same.
        _world.Frame(centre, 4);
        Assert.Equal(2, unit.Requests);
        Assert.Same(strip, unit.View!.Root);
        Assert.Equal([(Banner, null), (Banner, null)], _world.Plays);
        Click(centre, unit.View.Body);
        Assert.Equal(1, unit.Clicks);

        centre.Close(Banner);
        _world.Frame(centre);
        Assert.Null(unit.View);
        Assert.False(strip.IsLive());
        Assert.Equal(3, _world.Plays.Count);
    }

    [Fact]
    public void A_native_card_is_placed_under_the_centre_transform()
    {
        var centre = Start();
        var canvas = new SceneObject("Host Canvas") { Layer = Layers.UI };
        canvas.AddComponent<UIRect>();
        canvas.AddComponent<Canvas>();
        centre.Data_Transform = canvas.Transform;
        centre.Load(Native);
        _world.Frame(centre, 3);

        centre.Play(Native);

        var card = ((ADNative_EXTypeAD)Ad(centre, "sandbox-native")).Unit.View!.Root;
        Assert.Same(canvas.Transform, card.Transform.Parent);
    }

    [Fact]
    public void An_answer_that_arrives_after_the_centre_cleared_its_ads_changes_nothing()
    {
        var centre = Start(new { latency = 0.25f });
        centre.Load(Rewarded);
        var ad = Ad(centre, "sandbox-rewarded");
        // One frame equals the 0.25 s latency, so Clear falls between the posting of the answer
        // and the frame that would report it; the ad therefore stays in Loading.
        _world.Frame(centre);

        centre.Clear();
        _world.Frame(centre, 4);

        Assert.Empty(_world.Loads);
        Assert.Equal(ADBase.LoadStateTypt.Loading, ad.loadstate);
        Assert.Empty(_world.Log.Exceptions);
    }
}
