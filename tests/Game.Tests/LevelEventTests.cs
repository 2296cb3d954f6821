using Game.Flow;
using Game.Prefs;
using Game.Tests.Support;
using InformationCollection;

namespace Game.Tests;

/// <summary>The level events at the race's start and finish, seen by an analytics adapter beside the packaged ones.</summary>
public class LevelEventTests
{
    [Fact]
    public void StartAndFinishReachEveryAdapterWithTheLevelBeforeAnythingElseOfTheChange()
    {
        using var appEvents = new RecordingAppEvents();
        using var race = new Race(currentLevel: 3);
        var events = new List<string>();
        var main = GameMain.Ins;
        main.ICMgr.ICBases.Add(new LevelProbe(events, IcSdkEnum.Qbr));
        main.ICMgr.ICBases.Add(new LevelProbe(events, IcSdkEnum.FacebookAnalytics));
        var goldBefore = PlayerPrefsManager.gold.value;

        // The ad centre's statistics reach the Qbr adapter too; the level events are the ones with a "Level".
        List<string> LevelEvents() => events.Where(e => e.Contains(" Level=", StringComparison.Ordinal)).ToList();

        race.Draw("line");
        race.Host.Step();
        Assert.Equal(["Qbr GameStart Level=3 gold=" + goldBefore, "FacebookAnalytics GameStart Level=3 gold=" + goldBefore], LevelEvents());

        Assert.True(race.RunToFinish());
        Assert.True(PlayerPrefsManager.gold.value > goldBefore, "the race picked up no gold, so the order of the finish is not shown");
        Assert.Equal(["Qbr GameFinish Level=3 gold=" + goldBefore, "FacebookAnalytics GameFinish Level=3 gold=" + goldBefore], LevelEvents()[2..]);
        Assert.Contains(events, e => e.StartsWith("Qbr A--D--S+7+", StringComparison.Ordinal));
        // In the app events each level event comes once (from the Facebook adapter), beside the ad statistics
        // that the studio adapter carries.
        Assert.Equal(["GameStart Level=3", "GameFinish Level=3"], appEvents.Events.Where(e => !e.StartsWith("A--D--S+", StringComparison.Ordinal)));
        Assert.Contains(appEvents.Events, e => e.StartsWith("A--D--S+7+", StringComparison.Ordinal));
    }

    /// <summary>Records each dictionary event with its "Level" and the stored gold at the moment it arrives.</summary>
    private sealed class LevelProbe(List<string> events, IcSdkEnum sdk) : ICMgrBase
    {
        public override IcSdkEnum GetIcSdkEnum() => sdk;

        public override void Init(ICConfigBase iCConfigBase)
        {
        }

        public override void SendEvent(string key) => events.Add($"{sdk} {key}");

        public override void SendEvent(string key, string value) => events.Add($"{sdk} {key}={value}");

        public override void SendEvent(string eventName, Dictionary<string, string> dict) =>
            events.Add($"{sdk} {eventName} Level={dict[ICManager.LevelKey]} gold={PlayerPrefsManager.gold.value}");
    }
}
