/*
 * Runs RankConnect and NetMgr against a real StudioServer, so both sides of the protocol are
 * tested together. Each test starts its own server and builds the client from that server's URL.
 * Replies are handled only while Settle pumps the host and NetMgr.OnUpdate, so results are read
 * after it.
 */
using Engine.Testing;
using Framework.Tests.Net.Support;
using OxBasic.Common;
using OxBasic.Net;
using Server;

namespace Framework.Tests.Net;

/// <summary>The leaderboard client end to end against the real studio server on a loopback port.</summary>
public sealed class RankConnectServerTests : IAsyncLifetime
{
    private readonly TestHost _host = new();
    private readonly List<string> _errors = [];
    private StudioServer _server = null!;
    private NetMgr _net = null!;

    /// <summary>
    /// xUnit awaits this before the test runs, which is why the two fields may start as null!. The
    /// server must be up first, as its URL is needed to build the client.
    /// </summary>
    public async Task InitializeAsync()
    {
        _server = await StudioServer.StartAsync(new StudioServerOptions());
        _net = new NetMgr(_server.StatisticsUrl);
        _net.ResisterErrorListener(_errors.Add);
    }

    public async Task DisposeAsync()
    {
        _net.Clear();
        _host.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// Waits for requests that expect a reply; a score sent with SendRequest does not enter this
    /// pool, so Settle cannot wait for it.
    /// </summary>
    private void Settle() =>
        Assert.True(Pump.Until(_host, _net.OnUpdate, () => _net.webchannel.ssPool.Count == 0), "requests still in flight");

    [Fact]
    public void A_submitted_score_nickname_and_country_come_back_in_the_ranking_list()
    {
        using var rank = new RankConnect(_net, 0, null);
        GameRankList? list = null;
        rank.afterGetResult = l => list = l;

        rank.SendNickname("Ann");
        rank.SendCountryID(86);
        Settle();
        Assert.Equal((86, "Ann"), (rank.countryID, rank.nickName));
        rank.SendRequest(12.5f, RankType.Score);
        // The submit is not answered: ask until the list shows it, a bounded number of times.
        for (var attempt = 0; attempt < 50 && list?.UserRank is null or 0; attempt++)
        {
            // Asks again while no list has arrived or the user's rank is still 0, at most 50
            // times, settling each quest before the next.
            rank.SendQuest(RankType.Score);
            Settle();
        }

        Assert.Empty(_errors);
        Assert.NotNull(list);
        Assert.Equal((1, "Ann", 12.5f, 86, (int)RankType.Score), (list.UserRank, list.UserNickName, list.UserNum, list.UserCountryID, list.RankType));
        var own = Assert.Single(list.list!);
        Assert.Equal((1, "Ann", 12.5f, CommonTool.GetMachineID()), (own.Rank, own.NickName, own.Num, own.Machine));
    }

    [Fact]
    public void A_nickname_the_server_refuses_reaches_the_error_listeners_and_stays_local()
    {
        using var rank = new RankConnect(_net, 0, "before");
        var confirmed = 0;
        rank.changeNickName = _ => confirmed++;

        rank.SendNickname(new string('x', 300));
        Settle();

        Assert.Contains("HTTP 400", Assert.Single(_errors));
        Assert.Equal(0, confirmed);
        // The name is set locally on sending, and the refusal neither rolls it back nor calls
        // changeNickName.
        Assert.Equal(300, rank.nickName!.Length);
    }
}
