/*
 * Tests the app-events client on its own, without a server address, by comparing what was logged
 * with what ends up in the queue file of the test's data folder. A test starts a client on the
 * host's folder, logs events and advances the frames by hand. Logged events stay pending until a
 * frame ends, so a test must step, or stop the host, before it reads the file. Tests of a broken
 * queue file put that file in place before they start the client.
 */
using System.Text.Json;
using Engine.Testing;
using IC.Analytics;
using OxBasic.Wire;
using OxBasic.Wire.AppEvents;

namespace Analytics.Tests.AppEvents;

public sealed class AppEventsClientTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test, so no two tests share a host.
    /// </summary>
    private readonly TestHost _test = new();

    public void Dispose() => _test.Dispose();

    private AppEventsClient StartClient() =>
        AppEventsClient.Start(new AppEventsOptions { DataFolder = _test.DataFolder, DeviceId = () => "d0d0" });

    /// <summary>
    /// Reads the file through a second handle while the client is still running, so it shows only
    /// what was written, not what is pending. Callers rely on the entries coming back in the order
    /// they were logged.
    /// </summary>
    private List<AppEventItem> Queued()
    {
        using var queue = AppEventQueue.OpenExisting(Path.Combine(_test.DataFolder, AppEventQueue.FileName));
        return queue.Peek(1000).Select(e => JsonSerializer.Deserialize<AppEventItem>(e.Body, WireJson.Options)!).ToList();
    }

    [Fact]
    public void Initialisation_completes_on_a_later_frame_and_the_client_becomes_the_service()
    {
        var client = StartClient();
        var calls = 0;
        _test.Step();
        client.Initialize(() => calls++);

        Assert.Same(client, AppEventsSdk.Current);
        // Completion must not happen inside the call itself; the callback and the flag wait for
        // the next step.
        Assert.False(client.IsInitialized);
        _test.Step();
        Assert.True(client.IsInitialized);
        Assert.Equal(1, calls);
        // One more frame shows that the callback is not repeated.
        _test.Step();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Events_reach_the_durable_queue_at_the_end_of_the_frame_stamped_with_id_time_session_and_device()
    {
        var client = StartClient();
        client.LogAppEvent("GameStart", null, new Dictionary<string, string> { ["Level"] = "3" });
        client.LogPurchase(0.99f, "CNY", new Dictionary<string, string> { ["mygame_packagename"] = "gems" });
        client.ActivateApp();
        Assert.Equal(3, client.PendingCount);
        Assert.Empty(Queued());

        _test.Step();

        var queued = Queued();
        Assert.Equal([AppEventKinds.Event, AppEventKinds.Purchase, AppEventKinds.Activate], queued.Select(e => e.kind));
        Assert.Equal("3", queued[0].parameters!["Level"]);
        // Compared as float because it was logged as one: 0.99f widened to double is about
        // 0.9900000095, which does not equal 0.99.
        Assert.Equal(0.99f, (float)queued[1].amount!.Value);
        Assert.Equal("CNY", queued[1].currency);
        Assert.All(queued, e => Assert.Equal(("d0d0", client.SessionId), (e.device, e.session)));
        Assert.All(queued, e => Assert.InRange(e.time, DateTimeOffset.UtcNow.AddMinutes(-1).ToUnixTimeMilliseconds(), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
        Assert.Equal(3, queued.Select(e => e.id).Distinct().Count());
        Assert.All(queued, e => Assert.Null(AppEventLimits.Check(e)));
    }

    [Fact]
    public void Events_logged_before_quitting_are_written_when_the_host_stops()
    {
        var client = StartClient();
        client.LogAppEvent("last", null, null);
        var path = client.QueuePath;

        // No frame is stepped after logging, so only the stop can have written the event.
        _test.Host.Dispose();

        using var queue = AppEventQueue.OpenExisting(path);
        Assert.Equal(1, queue.Count());
        Assert.Null(AppEventsSdk.Current);
    }

    [Fact]
    public void An_event_the_server_would_refuse_is_not_queued_and_says_why()
    {
        var client = StartClient();
        using var log = new LogRecorder();

        // Three separate reasons for refusal: a name one character over the limit, an amount that
        // is not a number, and a lower-case currency code. Each must log its own error, hence the
        // count of three.
        client.LogAppEvent(new string('x', AppEventLimits.MaxNameLength + 1), null, null);
        client.LogAppEvent("ok", float.NaN, null);
        client.LogPurchase(1f, "usd", null);
        _test.Step();

        Assert.Empty(Queued());
        Assert.Equal(3, log.Errors.Count);
    }

    [Fact]
    public void A_queue_file_that_is_not_a_database_is_moved_aside_and_a_fresh_queue_starts()
    {
        var path = Path.Combine(_test.DataFolder, AppEventQueue.FileName);
        File.WriteAllText(path, "this is a text file, not a queue; it is long enough to fill a database header page");
        // Recording starts before the client does, so an error logged while the queue is opened is
        // caught too.
        using var log = new LogRecorder();

        var client = StartClient();
        client.LogAppEvent("after", null, null);
        _test.Step();

        var error = Assert.Single(log.Errors);
        Assert.Contains(path, error);
        var aside = Assert.Single(Directory.GetFiles(_test.DataFolder, AppEventQueue.FileName + ".broken-*"));
        Assert.StartsWith("this is a text file", File.ReadAllText(aside));
        Assert.Equal("after", Assert.Single(Queued()).name);
    }

    [Fact]
    public void A_queue_broken_again_in_the_same_second_is_moved_aside_beside_the_earlier_one()
    {
        var path = Path.Combine(_test.DataFolder, AppEventQueue.FileName);
        File.WriteAllText(path, "this is a text file, not a queue; it is long enough to fill a database header page");
        // Earlier broken queues under the names of this second and the next, so the move meets one whenever it runs.
        var now = DateTime.UtcNow;
        // With the clock at 10:15:59 the two names end in 101559 and 101600.
        var earlier = new[] { now, now.AddSeconds(1) }.Select(t => $"{path}.broken-{t:yyyyMMddHHmmss}").ToArray();
        foreach (var name in earlier)
            File.WriteAllText(name, "earlier");
        using var log = new LogRecorder();

        var client = StartClient();
        client.LogAppEvent("after", null, null);
        _test.Step();

        Assert.Single(log.Errors);
        Assert.All(earlier, name => Assert.Equal("earlier", File.ReadAllText(name)));
        var asides = Directory.GetFiles(_test.DataFolder, AppEventQueue.FileName + ".broken-*");
        // The folder now holds the two earlier files and the new one; exactly one may carry the
        // broken text.
        Assert.Single(asides, name => File.ReadAllText(name).StartsWith("this is a text file", StringComparison.Ordinal));
        Assert.Equal("after", Assert.Single(Queued()).name);
    }
}
