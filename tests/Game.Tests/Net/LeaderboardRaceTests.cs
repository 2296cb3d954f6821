using Game.Flow;
using Game.Net;
using Game.Prefs;
using Game.Tests.Support;
using Server;

namespace Game.Tests.Net;

/// <summary>The game and the real studio server on a loopback port: what a finished race sends.</summary>
public sealed class LeaderboardRaceTests : IAsyncLifetime
{
    private StudioServer _server = null!;

    public async Task InitializeAsync() => _server = await StudioServer.StartAsync(new StudioServerOptions());

    public async Task DisposeAsync()
    {
        GameConst.Reset();
        await _server.DisposeAsync();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_finished_race_submits_the_stored_gold_total_only_when_the_leaderboard_is_on(bool on)
    {
        GameConst.ServerOverride = _server.BaseAddress.AbsoluteUri;
        GameConst.LeaderboardOverride = on;
        using var race = new Race(prepare: store => store.SetInt("gold", 40));

        var root = GameMain.Ins;
        Assert.Equal(_server.StatisticsUrl, root.NetMgr.url);
        Assert.Equal(on, root.RankConnect is not null);
        race.Draw("line");
        Assert.True(race.RunToFinish());
        var gold = PlayerPrefsManager.gold.value;
        Assert.True(gold > 40);

        // The submit is fire and forget: ask until it shows, a bounded number of times.
        var standing = ServerStanding.WaitForRank(race.Host, _server.StatisticsUrl, pauseMs: on ? 5 : 25);

        Assert.NotNull(standing);
        Assert.Equal(on ? (1, (float)gold) : (0, 0f), (standing.UserRank, standing.UserNum));
    }

    [Theory]
    [InlineData("  Ann  ", "Ann")]
    [InlineData("a\u0007b\nc", "abc")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnop")]
    [InlineData(" \t ", null)]
    [InlineData(null, null)]
    public void A_typed_nickname_is_cleaned_before_it_is_sent(string? typed, string? sent) =>
        Assert.Equal(sent, Leaderboard.CleanNickName(typed));
}
