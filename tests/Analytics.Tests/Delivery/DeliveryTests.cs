/*
 * Runs a real server in the test process, lets the client upload to it over loopback HTTP, and
 * checks both ends: the queue file in the client's data folder and the event store among the
 * server's services. Frames advance only under the test's control, while uploads and their retries
 * take real time. Tests therefore poll for a condition up to a limit when something should arrive,
 * and sleep for a fixed time when nothing should.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Analytics.Tests.Support;
using Engine.Testing;
using IC.Analytics;
using InformationCollection;
using Microsoft.Extensions.DependencyInjection;
using OxBasic.Wire;
using OxBasic.Wire.AppEvents;
using Server.AppEvents;

namespace Analytics.Tests.Delivery;

/// <summary>The whole road: the manager, the Facebook adapter, the client's queue and sender, the real server.</summary>
public sealed class DeliveryTests : IDisposable
{
    /// <summary>
    /// Only a failing test uses this up; a wait ends as soon as its condition holds.
    /// </summary>
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(20);

    private readonly TestHost _test = new();

    /// <summary>
    /// Written in the constructor so that the adapter's settings are in place before a test creates
    /// the manager.
    /// </summary>
    public DeliveryTests() =>
        _test.WriteAsset("Resources/InformationCollection/FacebookAnalyticsConfig.asset",
            """{ "type": "IC.Analytics.FacebookAnalyticsConfig", "isEnabled": true }""");

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// The short times keep the tests quick: retry waits double from 20 ms to the cap, 20, 40, 80,
    /// 100, so about four fit into a quarter of a second. A batch of five makes ten events need at
    /// least two uploads.
    /// </summary>
    private AppEventsClient StartClient(Uri server) => AppEventsClient.Start(new AppEventsOptions
    {
        DataFolder = _test.DataFolder,
        DeviceId = () => "0123456789abcdef0123456789abcdef",
        ServerAddress = server,
        BatchSize = 5,
        RetryFirst = TimeSpan.FromMilliseconds(20),
        RetryMost = TimeSpan.FromMilliseconds(100),
        IdlePoll = TimeSpan.FromMilliseconds(50),
    });

    /// <summary>
    /// Counts what is in the file, through a handle of its own; events still pending in the
    /// client's memory are not included.
    /// </summary>
    private long QueuedCount()
    {
        using var queue = AppEventQueue.OpenExisting(Path.Combine(_test.DataFolder, AppEventQueue.FileName));
        return queue.Count();
    }

    [Fact]
    public async Task Level_events_sent_through_the_manager_show_up_in_the_level_funnel()
    {
        await using var server = await Studio.StartAsync();
        StartClient(server.BaseAddress);
        var mgr = ICMgr.Creat();
        void Level(string name, int level) =>
            mgr.SendEvent(name, new Dictionary<string, string> { ["Level"] = level.ToString(CultureInfo.InvariantCulture) }, IcSdkEnum.All);

        // The first two arrive before the app-events service has initialised and wait in the adapter.
        Level("GameStart", 3);
        Level("GameFinish", 3);
        // Lets initialisation finish, so the next two events no longer wait in the adapter.
        _test.Step(2);
        Level("GameStart", 3);
        Level("GameStart", 4);
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        LevelFunnelRow[] rows = [];
        var arrived = await Waiting.UntilAsync(_test, async () =>
        {
            rows = JsonSerializer.Deserialize<LevelFunnelRow[]>(await http.GetStringAsync("stats/levels"), WireJson.Options)!;
            // Four level events were sent, three starts and one finish, so a sum of four over the
            // levels means all have arrived.
            return rows.Sum(r => r.started + r.finished) == 4;
        }, s_limit);

        Assert.True(arrived, "the level events did not reach the server");
        // Level 3 was started twice and finished once, a share of 1/2 = 0.5; level 4 was started
        // once and not finished, 0/1 = 0.
        Assert.Equal([(3, 2L, 1L, (double?)0.5), (4, 1, 0, 0.0)], rows.Select(r => (r.level, r.started, r.finished, r.finishedShare)));
        // The test logs no activation itself; starting up through the manager must send exactly
        // one.
        Assert.Single(await server.Services.GetRequiredService<IAppEventStore>().ReadAsync("ActivateApp", default));
    }

    [Fact]
    public async Task Events_logged_while_the_server_is_down_are_kept_and_delivered_once_when_it_is_back()
    {
        // The port is chosen beforehand because the client keeps its address across the restart,
        // and the second server must answer on the same one.
        var port = FreePort();
        // A named folder keeps the database between the two servers; a server deletes only a
        // temporary folder it created itself.
        var data = Directory.CreateTempSubdirectory("studio-restart-").FullName;
        try
        {
            var server = await Studio.StartAsync(data, $"http://127.0.0.1:{port}");
            var client = StartClient(server.BaseAddress);
            client.Initialize(() => { });
            _test.Step(2);
            for (var n = 1; n <= 10; n++)
                client.LogAppEvent("Numbered", null, new Dictionary<string, string> { ["n"] = n.ToString(CultureInfo.InvariantCulture) });
            Assert.True(await Waiting.UntilAsync(_test, () => QueuedCount() == 0, s_limit), "the first events were not delivered");

            await server.DisposeAsync();
            for (var n = 11; n <= 30; n++)
            {
                client.LogAppEvent("Numbered", null, new Dictionary<string, string> { ["n"] = n.ToString(CultureInfo.InvariantCulture) });
                _test.Step();
            }
            // Long enough for several failed uploads with their doubling waits.
            await Task.Delay(300);
            _test.Step();
            // Events 11 to 30 make 20; a failed upload must not remove any of them.
            Assert.Equal(20, QueuedCount());

            server = await Studio.StartAsync(data, $"http://127.0.0.1:{port}");
            await using (server)
            {
                Assert.True(await Waiting.UntilAsync(_test, () => QueuedCount() == 0, s_limit), "the queued events were not delivered after the restart");
                var stored = await server.Services.GetRequiredService<IAppEventStore>().ReadAsync("Numbered", default);
                // Sorted because the order of arrival is not under test. Equality with 1 to 30
                // rules out both a lost and a doubled event, and includes the ten stored before
                // the restart.
                Assert.Equal(Enumerable.Range(1, 30), stored.Select(e => int.Parse(e.parameters!["n"], CultureInfo.InvariantCulture)).Order());
            }
        }
        finally
        {
            // Pooled connections can keep the database file open after the server is gone, which
            // would make the deletion fail on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public async Task A_queued_event_the_server_refuses_is_set_aside_and_the_others_still_go()
    {
        await using var server = await Studio.StartAsync();
        var path = Path.Combine(_test.DataFolder, AppEventQueue.FileName);
        // Appended straight to the file because the client checks events before it queues them, so
        // a bad one would not get this far.
        using (var queue = AppEventQueue.Open(path))
        {
            var good = Enumerable.Range(0, 6).Select(_ => JsonSerializer.Serialize(EventMaker.Event("Kept"), WireJson.Options)).ToList();
            var bad = EventMaker.Event("Bad");
            bad.kind = "unknown";
            // At index 3 the bad event falls inside the first batch of five, with good events on
            // both sides of it.
            good.Insert(3, JsonSerializer.Serialize(bad, WireJson.Options));
            queue.Append(good);
        }
        using var log = new LogRecorder();

        StartClient(server.BaseAddress);

        Assert.True(await Waiting.UntilAsync(_test, () => QueuedCount() == 0, s_limit), "the queue was not emptied");
        Assert.Equal(6, (await server.Services.GetRequiredService<IAppEventStore>().ReadAsync("Kept", default)).Count);
        using (var queue = AppEventQueue.OpenExisting(path))
            Assert.Equal(1, queue.RejectedCount());
        Assert.Contains(log.Errors, e => e.Contains("refused"));
    }

    [Fact]
    public async Task An_address_without_the_endpoint_keeps_the_events_queued_and_sets_none_aside()
    {
        await using var server = await Studio.StartAsync();
        // The server does answer here, but not at a path that takes events, so the client must
        // treat this as a reason to retry and not as a refusal of the events.
        var client = StartClient(new Uri(server.BaseAddress, "not-the-studio/"));
        client.Initialize(() => { });
        _test.Step(2);
        for (var i = 0; i < 12; i++)
            client.LogAppEvent("Waiting", null, null);
        _test.Step();

        // Long enough for several refused uploads with their doubling waits.
        await Task.Delay(400);
        _test.Step();

        using var queue = AppEventQueue.OpenExisting(Path.Combine(_test.DataFolder, AppEventQueue.FileName));
        Assert.Equal((12, 0), (queue.Count(), queue.RejectedCount()));
        Assert.Equal(0, client.Acknowledged);
    }

    /// <summary>
    /// Binding to port 0 makes the system pick a free port; the listener is closed on return so
    /// that the server can bind to it.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
