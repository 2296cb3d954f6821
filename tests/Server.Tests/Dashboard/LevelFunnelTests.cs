/*
 * Checks the per-level funnel and the ad tallies behind the dashboard. The theory goes the whole
 * way over HTTP: it posts batches of events to a running server, signs in as staff and reads the
 * levels API back, on each store backend. The two facts skip the server and hand counts straight
 * to LevelFunnel.Of and AdsPage.Tally, so their inputs are totals rather than events. The theory's
 * sends must finish before it reads, since its figures are sums over what has arrived.
 */
using System.Globalization;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using OxBasic.Wire;
using OxBasic.Wire.AppEvents;
using Server.AppEvents;
using Server.Dashboard.Pages;
using Server.Tests.Support;

namespace Server.Tests.Dashboard;

/// <summary>The per-day level counts kept as events arrive, read back as the funnel of a period.</summary>
public sealed class LevelFunnelTests
{
    private const long Day = 86_400_000;
    /// <summary>
    /// The start of the current UTC day: the integer division drops the part of the day already
    /// gone, and the multiplication turns whole days back into milliseconds.
    /// </summary>
    private static readonly long Today = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / Day * Day;

    /// <summary>
    /// Builds one event with a fresh random id, so two calls with equal arguments are still two
    /// events, while sending the same object again repeats its id. The result key is left out when
    /// no result is given, which is not the same as an empty one.
    /// </summary>
    private static AppEventItem Event(string name, int level, string session, long time, string? result = null)
    {
        var parameters = new Dictionary<string, string> { ["Level"] = level.ToString(CultureInfo.InvariantCulture) };
        if (result is not null)
            parameters[LevelRollup.ResultKey] = result;
        return new AppEventItem
        {
            id = Guid.NewGuid().ToString("N"), kind = AppEventKinds.Event, name = name, time = time, session = session, device = "dev-" + session,
            parameters = parameters,
        };
    }

    /// <summary>
    /// Posts the events as one batch and throws on a refusal, so a wrong count later cannot come
    /// from a batch the server never took.
    /// </summary>
    private static async Task SendAsync(HttpClient http, params AppEventItem[] events)
    {
        var body = Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new AppEventBatch { events = events }, WireJson.Options));
        using var answer = await http.PostAsync("events", new ByteArrayContent(body));
        answer.EnsureSuccessStatusCode();
    }

    /// <summary>
    /// Level 1 counts four starts from three sessions, because the retry in s3 is a start of its
    /// own. The finish of s3 is timed from its newest start: 40 s, not 540 s.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoreUnderTest.Backends), MemberType = typeof(StoreUnderTest))]
    public async Task The_funnel_counts_starts_finishes_times_and_results_per_level_once_per_event(string backend)
    {
        await using var database = backend == "postgres" ? await Postgres.CreateDatabaseAsync() : null;
        await using var s = await StaffServer.StartAsync(configure: o => o.Database = database?.ConnectionString);
        var http = s.Running.Http;
        var t = Today + 3_600_000;
        // Level 1: three runs, times 10 s, 20 s and 40 s (the third retried once, so its newest start counts);
        // one finish carries a win, one a loss. Level 2: two starts, one finish of 100 s. Level 3: a start only.
        var batch = new[]
        {
            Event("GameStart", 1, "s1", t), Event("GameFinish", 1, "s1", t + 10_000, "Success"),
            Event("GameStart", 1, "s2", t), Event("GameFinish", 1, "s2", t + 20_000, "UnLucky"),
            Event("GameStart", 1, "s3", t - 500_000), Event("GameStart", 1, "s3", t), Event("GameFinish", 1, "s3", t + 40_000),
            Event("GameStart", 2, "s1", t + 20_000), Event("GameFinish", 2, "s1", t + 120_000),
            Event("GameStart", 2, "s2", t + 30_000), Event("GameStart", 3, "s1", t + 130_000),
            Event("GameStart", 4, "s1", t + 200_000),
        };
        await SendAsync(http, batch);
        await SendAsync(http, batch); // sent again: all duplicates, nothing counted twice
        // Level 4's finish comes in a later batch than its start, 30 s on.
        await SendAsync(http, Event("GameFinish", 4, "s1", t + 230_000));
        // An event logged 40 days ago counts in "all time" only.
        await SendAsync(http, Event("GameStart", 1, "old", t - 40 * Day));

        var (client, _) = await s.SignedInAsync();
        using (client)
        {
            var month = await client.GetFromJsonAsync<JsonElement>("dashboard/api/levels?days=30");
            Assert.Equal([(1, 4L, 3L), (2, 2L, 1L), (3, 1L, 0L), (4, 1L, 1L)],
                month.EnumerateArray().Select(l => (l.GetProperty("level").GetInt32(), l.GetProperty("started").GetInt64(), l.GetProperty("finished").GetInt64())));
            var one = month[0];
            // The middle one of 10, 20 and 40 s is 20 s, and the answer reads half a second above
            // it, as it does for the 100 s and 30 s levels below.
            Assert.Equal(20.5, one.GetProperty("medianSeconds").GetDouble());
            // One win among the two finishes that carry a result. The third finish has none and
            // stays out of the share, or this would be a third.
            Assert.Equal(0.5, one.GetProperty("winShare").GetDouble());
            Assert.Equal(100.5, month[1].GetProperty("medianSeconds").GetDouble());
            // Level 2 has a finish but no result, so its share is null and not 0; level 3 has no
            // finish, so it has no median either.
            Assert.Equal(JsonValueKind.Null, month[1].GetProperty("winShare").ValueKind);
            Assert.Equal(JsonValueKind.Null, month[2].GetProperty("medianSeconds").ValueKind);
            Assert.Equal(30.5, month[3].GetProperty("medianSeconds").GetDouble());

            var all = await client.GetFromJsonAsync<JsonElement>("dashboard/api/levels?days=0");
            // Zero days means no limit: the four starts of the month and the one from 40 days ago.
            Assert.Equal(5, all[0].GetProperty("started").GetInt64());
        }
    }

    /// <summary>
    /// The finished shares are 0.9, 0.875, about 0.571, 0.1 and none. Only the step from level 2 to
    /// level 3, about 30 points, is a spike: level 5 lies far lower still, but has no level 4 to be
    /// held against.
    /// </summary>
    [Fact]
    public void A_level_whose_finished_share_falls_ten_points_or_more_is_marked_and_gaps_in_the_levels_are_not_compared()
    {
        var funnel = LevelFunnel.Of(
        [
            new LevelPeriodRow(1, 100, 90, 0, 0), new LevelPeriodRow(2, 80, 70, 0, 0), new LevelPeriodRow(3, 70, 40, 0, 0),
            new LevelPeriodRow(5, 10, 1, 0, 0), new LevelPeriodRow(6, 0, 0, 0, 0),
        ]);
        Assert.Equal([false, false, true, false, false], funnel.Select(f => f.Spike));
        // 80 starts on level 2 out of 100 on level 1.
        Assert.Equal(0.8, funnel[1].StartsKept!.Value, 6);
        Assert.Null(funnel[3].StartsKept); // level 4 sent nothing: no comparison across the gap
        // With no starts there is nothing to divide by, so the share is null.
        Assert.Null(funnel[4].FinishedShare);
    }

    /// <summary>
    /// The parts after the prefix are network, kind, unit and step, joined by plus signs. The step
    /// picks the place in the four counts, and steps that were not sent stay 0.
    /// </summary>
    [Fact]
    public void Ad_statistics_are_tallied_per_network_kind_and_unit_from_their_event_names()
    {
        var units = AdsPage.Tally(
        [
            ("A--D--S+0+1+unit-a+0", 10), ("A--D--S+0+1+unit-a+1", 8), ("A--D--S+0+1+unit-a+2", 5), ("A--D--S+0+1+unit-a+3", 4),
            ("A--D--S+7+5+with+plus+0", 3), ("A--D--S+x+1+bad+0", 9), ("A--D--S+0+1+bad+9", 9), ("A--D--S+0+1", 9),
        ]);
        // The unit is what lies between the kind and the last part, so it may hold a plus sign
        // itself. The names with a network that is no number, a step of 9 or missing parts are
        // dropped, and their counts of 9 show up nowhere.
        Assert.Equal([(0, 1, "unit-a", new long[] { 10, 8, 5, 4 }), (7, 5, "with+plus", new long[] { 3, 0, 0, 0 })],
            units.Select(u => (u.Network, u.Kind, u.Unit, u.Steps)));
    }
}
