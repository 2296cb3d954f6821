/*
 * Tests how the manager creates its adapters from configuration files and passes events, pauses,
 * frames and shutdown on to them. An AnalyticsScene supplies the host and the probe adapters,
 * which write each call they receive to scene.Journal as text. Configurations have to be written
 * before ICMgr.Creat, which reads them. Tests that look at later calls clear the journal after
 * Creat, because creation itself records the Init calls.
 */
using Analytics.Tests.Support;
using Engine;
using Engine.Testing;
using InformationCollection;

namespace Analytics.Tests.InformationCollection;

public class ICMgrTests
{
    // Files are loaded in path order, so the adapters are created Qbr, AppsFlyer, Zero.
    private static AnalyticsScene ThreeAdapters()
    {
        var scene = new AnalyticsScene();
        scene.Config("a-qbr.asset", nameof(ProbeQbrConfig), true);
        scene.Config("b-appsflyer.asset", nameof(ProbeAppsFlyerConfig), true);
        scene.Config("c-zero.asset", nameof(ProbeZeroConfig), true);
        return scene;
    }

    /// <summary>
    /// Zero is expected in each row, even for TalkingData, which neither of the other two adapters
    /// answers to. A mask may also name an adapter that is not present, such as FacebookAnalytics
    /// here, without effect on the rest.
    /// </summary>
    [Theory]
    [InlineData(IcSdkEnum.All, "Qbr,AppsFlyer,Zero")]
    [InlineData(IcSdkEnum.Qbr | IcSdkEnum.FacebookAnalytics, "Qbr,Zero")]
    [InlineData(IcSdkEnum.AppsFlyer, "AppsFlyer,Zero")]
    [InlineData(IcSdkEnum.Qbr | IcSdkEnum.AppsFlyer, "Qbr,AppsFlyer,Zero")]
    [InlineData(IcSdkEnum.TalkingData, "Zero")]
    public void An_event_reaches_the_adapters_whose_bits_its_mask_holds_in_creation_order(IcSdkEnum mask, string expected)
    {
        using var scene = ThreeAdapters();
        var mgr = ICMgr.Creat();
        scene.Journal.Clear();

        mgr.SendEvent("k", mask);

        // "Qbr,Zero" becomes Qbr.SendEvent(k), Zero.SendEvent(k); the comparison is ordered, so a
        // wrong sequence fails as well as a wrong set.
        Assert.Equal(expected.Split(',').Select(n => $"{n}.SendEvent(k)"), scene.Journal);
    }

    [Fact]
    public void Each_kind_of_event_reaches_its_own_adapter_operation()
    {
        using var scene = new AnalyticsScene();
        scene.Config("qbr.asset", nameof(ProbeQbrConfig), true);
        var mgr = ICMgr.Creat();
        scene.Journal.Clear();

        mgr.SendEvent("key", IcSdkEnum.Qbr);
        mgr.SendEvent("key", "value", IcSdkEnum.Qbr);
        // The dictionary form reaches the adapter with its pairs intact, and sending it to All
        // gives one call here since a single adapter exists.
        mgr.SendEvent("GameStart", new Dictionary<string, string> { ["Level"] = "3" }, IcSdkEnum.All);
        mgr.BuyEvent("gems", 0.1f, IcSdkEnum.Qbr, CurrencyEnum.EUR);

        Assert.Equal(
            ["Qbr.SendEvent(key)", "Qbr.SendEvent(key,value)", "Qbr.SendEvent(GameStart,Level=3)", "Qbr.BuyEvent(gems,0.1,EUR)"],
            scene.Journal);
    }

    [Fact]
    public void A_purchase_passes_the_price_as_the_same_float_and_the_currency_value()
    {
        using var scene = new AnalyticsScene();
        var seen = new List<(float Price, CurrencyEnum Currency)>();
        // Puts the spy under the adapter name that ProbeQbrConfig leads to. It has to happen
        // before Creat, which calls the factory.
        ICAdapterTable.Register("Probe.QbrAdapter", () => new PurchaseSpy(seen));
        scene.Config("qbr.asset", nameof(ProbeQbrConfig), true);

        ICMgr.Creat().BuyEvent("gems", 4.99f, IcSdkEnum.All, CurrencyEnum.CNY);

        var (price, currency) = Assert.Single(seen);
        // Compares the raw bits, so the price must arrive unchanged and no rounding can pass
        // unnoticed.
        Assert.Equal(BitConverter.SingleToInt32Bits(4.99f), BitConverter.SingleToInt32Bits(price));
        Assert.Equal(CurrencyEnum.CNY, currency);
    }

    [Fact]
    public void Creat_twice_returns_one_instance_initialised_once_and_a_destroyed_one_is_replaced()
    {
        using var scene = ThreeAdapters();

        var first = ICMgr.Creat();
        var second = ICMgr.Creat();

        Assert.Same(first, second);
        // Picks out the Init entries, which end with the configuration's file name. Three adapters
        // give 3; a second initialisation by the second Creat would give 6.
        Assert.Equal(3, scene.Journal.Count(c => c.EndsWith(".asset)") && c.Contains(".Init(")));
        Assert.Equal("ICMgr", first.Owner.Name);

        // Destroys the object that carries the manager and runs a frame before asking again, so
        // the next Creat must notice that the instance it knew is gone.
        SceneObject.Destroy(first.Owner);
        scene.Test.Step();
        var third = ICMgr.Creat();
        Assert.NotSame(first, third);
        Assert.Equal(3, third.ICBases.Count);
    }

    [Fact]
    public void The_manager_survives_a_scene_load()
    {
        using var scene = new AnalyticsScene();
        var mgr = ICMgr.Creat();

        scene.Test.Host.Scenes.LoadNow("next");
        scene.Test.Step();

        // Both checks are needed: the old instance has to be alive, and Creat has to go on
        // returning it rather than a new one.
        Assert.True(mgr.IsLive());
        Assert.Same(mgr, ICMgr.Creat());
    }

    [Fact]
    public void A_disabled_configuration_creates_no_adapter()
    {
        using var scene = new AnalyticsScene();
        scene.Config("a-qbr.asset", nameof(ProbeQbrConfig), false);
        scene.Config("b-zero.asset", nameof(ProbeZeroConfig), true);

        var mgr = ICMgr.Creat();
        mgr.SendEvent("k", IcSdkEnum.All);

        Assert.Single(mgr.ICBases);
        Assert.DoesNotContain(scene.Journal, c => c.StartsWith("Qbr."));
        // The journal is not cleared after Creat here, so the full list also shows that the
        // disabled configuration led to no Init call.
        Assert.Equal(["Zero.Init(Resources/InformationCollection/b-zero.asset)", "Zero.SendEvent(k)"], scene.Journal);
    }

    [Fact]
    public void Without_enabled_configurations_events_are_dropped_quietly()
    {
        using var scene = new AnalyticsScene();
        scene.Config("qbr.asset", nameof(ProbeQbrConfig), false);
        // Installed before Creat, so that errors logged while the configurations are read would be
        // caught too.
        using var log = new LogRecorder();

        var mgr = ICMgr.Creat();
        mgr.SendEvent("k", IcSdkEnum.All);
        mgr.BuyEvent("gems", 1f, IcSdkEnum.All, CurrencyEnum.USD);

        Assert.Empty(mgr.ICBases);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Pause_resume_frames_and_quit_reach_every_adapter_in_order()
    {
        // Disposed by hand in the finally block instead of with using, because the Close calls
        // checked at the end are made during disposal.
        var scene = ThreeAdapters();
        try
        {
            ICMgr.Creat();
            scene.Journal.Clear();

            // Each change of state goes round the three adapters before the next change is made,
            // and the single step afterwards gives one OnUpdate per adapter.
            scene.Test.Host.Loop.SetPaused(true);
            scene.Test.Host.Loop.SetPaused(false);
            scene.Test.Step();

            Assert.Equal(
                ["Qbr.Pause(True)", "AppsFlyer.Pause(True)", "Zero.Pause(True)",
                 "Qbr.Pause(False)", "AppsFlyer.Pause(False)", "Zero.Pause(False)",
                 "Qbr.OnUpdate", "AppsFlyer.OnUpdate", "Zero.OnUpdate"],
                scene.Journal);
            // Leaves the journal empty, so that it holds just what disposal adds.
            scene.Journal.Clear();
        }
        finally
        {
            scene.Dispose();
        }
        Assert.Equal(["Qbr.Close", "AppsFlyer.Close", "Zero.Close"], scene.Journal);
    }

    [Fact]
    public void A_malformed_configuration_or_one_naming_no_adapter_is_skipped_with_one_error_naming_its_file()
    {
        using var scene = new AnalyticsScene();
        // The JSON breaks off inside the word true, so this file cannot be parsed, whereas the
        // next one is well formed but names an adapter that is not registered.
        scene.Test.WriteAsset("Resources/InformationCollection/a-broken.asset", "{ \"type\": \"ProbeQbrConfig\", \"isEnabled\": tru");
        scene.Config("b-unknown.asset", nameof(ProbeUnknownConfig), true);
        scene.Config("c-zero.asset", nameof(ProbeZeroConfig), true);
        using var log = new LogRecorder();

        var mgr = ICMgr.Creat();

        // The valid third file still yields its adapter, so a bad file does not stop the ones
        // after it.
        Assert.Single(mgr.ICBases);
        Assert.Equal(2, log.Errors.Count);
        // Errors come in the order the files are loaded, so index 0 belongs to the a- file and
        // index 1 to the b- file.
        Assert.Contains("a-broken.asset", log.Errors[0]);
        Assert.Contains("b-unknown.asset", log.Errors[1]);
        Assert.Contains("Probe.NoSuchAdapter", log.Errors[1]);
    }

    /// <summary>
    /// Stands in for the Qbr adapter and keeps price and currency as values, where the journal
    /// would hold them as text. The other send operations throw, since the test makes a purchase
    /// and nothing else.
    /// </summary>
    private sealed class PurchaseSpy(List<(float, CurrencyEnum)> seen) : ICMgrBase
    {
        public override IcSdkEnum GetIcSdkEnum() => IcSdkEnum.Qbr;

        public override void Init(ICConfigBase iCConfigBase)
        {
        }

        public override void SendEvent(string key) => throw new InvalidOperationException("not a purchase");

        public override void SendEvent(string key, string value) => throw new InvalidOperationException("not a purchase");

        public override void SendEvent(string eventName, Dictionary<string, string> dict) => throw new InvalidOperationException("not a purchase");

        public override void BuyEvent(string commodityName, float price, CurrencyEnum currencyEnum) => seen.Add((price, currencyEnum));
    }
}
