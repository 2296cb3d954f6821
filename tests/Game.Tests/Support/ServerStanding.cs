using System.Diagnostics;
using Engine.Testing;
using OxBasic.Net;

namespace Game.Tests.Support;

/// <summary>Asks a studio server for this device's standing through a client of its own, and frames that poll without moving real time.</summary>
internal static class ServerStanding
{
    public static readonly TimeSpan MaxWait = TimeSpan.FromSeconds(10);

    /// <summary>Runs frames (real time held still) with <paramref name="poll"/> after each until <paramref name="condition"/> holds or the wait ends.</summary>
    public static bool Until(TestHost host, Action poll, Func<bool> condition)
    {
        var wall = Stopwatch.StartNew();
        for (var frame = 0; frame < 100_000 && wall.Elapsed < MaxWait; frame++)
        {
            if (condition())
                return true;
            host.Host.RunFrame(host.FrameTime);
            poll();
            Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>This device's standing on the score board, or null when no answer came.</summary>
    public static GameRankList? Ask(TestHost host, string statisticsUrl)
    {
        var net = new NetMgr(statisticsUrl);
        var errors = new List<string>();
        net.ResisterErrorListener(errors.Add);
        using var rank = new RankConnect(net, 0, null);
        GameRankList? list = null;
        rank.afterGetResult = l => list = l;
        rank.SendQuest(RankType.Score);
        Until(host, net.OnUpdate, () => list is not null || errors.Count > 0);
        Assert.Empty(errors);
        return list;
    }

    /// <summary>Asks until the device is ranked, a bounded number of times; the last answer.</summary>
    public static GameRankList? WaitForRank(TestHost host, string statisticsUrl, int attempts = 20, int pauseMs = 5)
    {
        GameRankList? standing = null;
        for (var attempt = 0; attempt < attempts; attempt++)
        {
            standing = Ask(host, statisticsUrl);
            if (standing?.UserRank > 0)
                break;
            Thread.Sleep(pauseMs);
        }
        return standing;
    }
}
