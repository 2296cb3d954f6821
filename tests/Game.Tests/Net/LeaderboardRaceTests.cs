using System.Diagnostics;
using Game.Flow;
using Game.Net;
using Game.Prefs;
using Game.Tests.Support;
using OxBasic.Net;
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

    /// <summary>This device's standing on the server's score board, asked through a client of its own.</summary>
    private static GameRankList? AskOwnStanding(Race race, string statisticsUrl)
    {
        var net = new NetMgr(statisticsUrl);
        GameRankList? list = null;
        var errors = new List<string>();
        net.ResisterErrorListener(errors.Add);
        using var rank = new RankConnect(net, 0, null);
        rank.afterGetResult = l => list = l;
        rank.SendQuest(RankType.Score);
        var wall = Stopwatch.StartNew();
        while (list is null && errors.Count == 0 && wall.Elapsed < TimeSpan.FromSeconds(10))
        {
            race.Host.Host.RunFrame(race.Host.FrameTime);
            net.OnUpdate();
            Thread.Sleep(2);
        }
        Assert.Empty(errors);
        return list;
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
        GameRankList? standing = null;
        for (var attempt = 0; attempt < 20; attempt++)
        {
            standing = AskOwnStanding(race, _server.StatisticsUrl);
            if (standing?.UserRank > 0)
                break;
            Thread.Sleep(on ? 5 : 25);
        }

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
