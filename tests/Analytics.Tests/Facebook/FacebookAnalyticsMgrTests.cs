/*
 * Drives the Facebook adapter against a recording SDK and compares the list of calls it received,
 * as text and in order. The SDK is installed through the static AppEventsSdk.Use, so the
 * constructor sets it for each test and Dispose clears it again. Tests choose between two paths:
 * IsInitialized set before Init gives a ready SDK, while CompleteInitialisation finishes a start
 * that Init has requested. Events sent before the SDK is ready wait in delayActions.
 */
using Analytics.Tests.Support;
using Engine.Testing;
using IC.Analytics;
using InformationCollection;

namespace Analytics.Tests.Facebook;

public sealed class FacebookAnalyticsMgrTests : IDisposable
{
    private readonly RecordingSdk _sdk = new();
    private readonly FacebookAnalyticsMgr _mgr = new();

    public FacebookAnalyticsMgrTests() => AppEventsSdk.Use(_sdk);

    public void Dispose() => AppEventsSdk.Use(null);

    [Fact]
    public void Events_before_initialisation_wait_and_go_out_in_order_with_the_first_event_after_it()
    {
        _mgr.Init(new FacebookAnalyticsConfig());
        _mgr.SendEvent("one");
        _mgr.SendEvent("two", "2");
        Assert.Equal(["Initialize"], _sdk.Calls);

        _sdk.CompleteInitialisation();
        Assert.Equal(["Initialize", "ActivateApp"], _sdk.Calls);
        // Completing the start activates the app but does not send what is waiting; the two held
        // events go out with the next SendEvent.
        Assert.Equal(2, _mgr.delayActions.Count);

        _mgr.SendEvent("three", new Dictionary<string, string> { ["Level"] = "3" });

        // The two held events precede the one that released them. The key and value form sends the
        // event's own name as the parameter name, hence {two=2}.
        Assert.Equal(
            ["Initialize", "ActivateApp", "Event one sum=none {}", "Event two sum=none {two=2}", "Event three sum=none {Level=3}"],
            _sdk.Calls);
        Assert.Empty(_mgr.delayActions);
    }

    [Fact]
    public void A_ready_sdk_is_activated_at_once_and_events_go_straight_out()
    {
        _sdk.IsInitialized = true;
        _mgr.Init(new FacebookAnalyticsConfig());
        _mgr.SendEvent("key", "value");

        Assert.Equal(["ActivateApp", "Event key sum=none {key=value}"], _sdk.Calls);
    }

    [Theory]
    [InlineData(CurrencyEnum.USD, "USD")]
    [InlineData(CurrencyEnum.CNY, "CNY")]
    [InlineData(CurrencyEnum.EUR, "EUR")]
    public void A_purchase_carries_the_price_the_currency_code_and_the_commodity(CurrencyEnum currency, string code)
    {
        // Must be set before Init, which looks at it to choose between activating at once and
        // asking for initialisation.
        _sdk.IsInitialized = true;
        _mgr.Init(new FacebookAnalyticsConfig());
        _mgr.BuyEvent("gold_pack", 0.99f, currency);

        // Looks at the last call because ActivateApp comes first. The doubled braces print as
        // single ones, so USD gives "Purchase 0.99 USD {mygame_packagename=gold_pack}".
        Assert.Equal($"Purchase 0.99 {code} {{mygame_packagename=gold_pack}}", _sdk.Calls[^1]);
    }

    [Fact]
    public void The_parameters_are_copied_when_the_event_is_sent_not_when_it_is_queued()
    {
        _mgr.Init(new FacebookAnalyticsConfig());
        var dict = new Dictionary<string, string> { ["Level"] = "1" };
        _mgr.SendEvent("GameStart", dict);
        // Level is 1 when the event is queued, 2 when "flush" sends it and 3 afterwards. The
        // recorded 2 shows that the waiting event still refers to the caller's dictionary, and
        // that later changes no longer reach it once it is sent.
        dict["Level"] = "2";
        _sdk.CompleteInitialisation();
        _mgr.SendEvent("flush");
        dict["Level"] = "3";

        Assert.Contains("Event GameStart sum=none {Level=2}", _sdk.Calls);
    }

    [Fact]
    public void Pausing_does_nothing_and_resuming_activates_a_ready_sdk_once_or_retries_initialisation()
    {
        _mgr.Init(new FacebookAnalyticsConfig());
        _mgr.OnApplicationPause(true);
        Assert.Equal(["Initialize"], _sdk.Calls);

        // The SDK is not ready yet, so resuming asks for initialisation a second time.
        _mgr.OnApplicationPause(false);
        Assert.Equal(["Initialize", "Initialize"], _sdk.Calls);

        _sdk.CompleteInitialisation();
        // Drops the earlier Initialize and ActivateApp entries, so that what remains comes from
        // the pause and resume alone.
        _sdk.Calls.Clear();
        _mgr.OnApplicationPause(true);
        _mgr.OnApplicationPause(false);
        Assert.Equal(["ActivateApp"], _sdk.Calls);
    }

    [Fact]
    public void Without_a_service_the_adapter_holds_events_and_starts_once_one_is_set_up_and_the_app_resumes()
    {
        // Takes away the SDK that the constructor installed, before Init can see it.
        AppEventsSdk.Use(null);
        using var log = new LogRecorder();
        _mgr.Init(new FacebookAnalyticsConfig());
        _mgr.SendEvent("early");
        Assert.Single(log.Warnings);
        Assert.Single(_mgr.delayActions);

        AppEventsSdk.Use(_sdk);
        _sdk.IsInitialized = true;
        // Resuming finds the newly installed SDK ready and activates it; the next event then
        // carries the early one out ahead of itself.
        _mgr.OnApplicationPause(false);
        _mgr.SendEvent("late");

        Assert.Equal(["ActivateApp", "Event early sum=none {}", "Event late sum=none {}"], _sdk.Calls);
    }

    [Fact]
    public void Through_the_manager_the_adapter_takes_masks_with_bit_4_only()
    {
        // The host and the enabled configuration file must exist before Creat, which builds the
        // adapters from such files.
        using var test = new TestHost();
        test.WriteAsset("Resources/InformationCollection/FacebookAnalyticsConfig.asset",
            """{ "type": "IC.Analytics.FacebookAnalyticsConfig", "isEnabled": true }""");
        _sdk.IsInitialized = true;

        var mgr = ICMgr.Creat();
        // The first mask holds the Facebook bit among others, the second lacks it and the third
        // holds it as part of All, so "other" alone is missing from the calls.
        mgr.SendEvent("both", IcSdkEnum.Qbr | IcSdkEnum.FacebookAnalytics);
        mgr.SendEvent("other", IcSdkEnum.AppsFlyer);
        mgr.SendEvent("everyone", IcSdkEnum.All);

        Assert.IsType<FacebookAnalyticsMgr>(Assert.Single(mgr.ICBases));
        Assert.Equal(["ActivateApp", "Event both sum=none {}", "Event everyone sum=none {}"], _sdk.Calls);
    }
}
