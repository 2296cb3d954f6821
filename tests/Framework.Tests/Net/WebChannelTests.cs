/*
 * Checks WebChannel's polled contract over real HTTP: Get and Send start a transfer, requests with
 * a callback wait in ssPool, and OnUpdate walks that pool and reports the finished ones. Each test
 * gets a new host, channel and Kestrel server. Callbacks made by Record append to _results, which
 * the assertions read. Pump.Until runs host frames with a chosen poll after each, so a test can
 * let transfers finish with or without polling the channel.
 */
using Engine.Testing;
using Framework.Tests.Net.Support;
using OxBasic.Net;

namespace Framework.Tests.Net;

/// <summary>The polled channel against a real Kestrel on the loopback address.</summary>
public sealed class WebChannelTests : IAsyncLifetime
{
    private readonly TestHost _host = new();
    private readonly WebChannel _channel = new();
    private readonly List<(string Name, string? Error, byte[]? Body)> _results = [];
    private LoopbackServer _server = null!;

    public async Task InitializeAsync() => _server = await LoopbackServer.StartAsync();

    public async Task DisposeAsync()
    {
        // The channel goes first, so a request still open, such as one to /slow, is aborted before
        // the host and the server it talks to are taken down.
        _channel.Clear();
        _host.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// Every call adds an entry, so a callback that ran twice shows up as an extra result.
    /// </summary>
    private Action<string?, byte[]?> Record(string name) => (error, body) => _results.Add((name, error, body));

    /// <summary>
    /// Also true for an empty pool, so it means something only while started requests are still
    /// tracked, that is, before a poll removes them.
    /// </summary>
    private bool AllDone() => _channel.ssPool.All(r => r.request.IsDone);

    [Fact]
    public void Two_requests_finishing_before_one_poll_are_reported_once_each_in_start_order()
    {
        // The slow request starts first and ends last, so start order and finish order differ and
        // the result order tells which one the poll follows.
        _channel.Get(_server.BaseAddress + "/delay/300", Record("slow first"));
        _channel.Get(_server.BaseAddress + "/ok", Record("quick second"));

        // Wait, without polling the channel, until both have finished; the quick one finished first.
        Assert.True(Pump.Until(_host, () => { }, AllDone));
        _channel.OnUpdate();
        // A second poll would add repeated entries if the first had left finished requests in the
        // pool.
        _channel.OnUpdate();

        Assert.Equal(["slow first", "quick second"], _results.Select(r => r.Name));
        Assert.Equal("after 300"u8.ToArray(), _results[0].Body);
        Assert.Equal("hello"u8.ToArray(), _results[1].Body);
        Assert.All(_results, r => Assert.Null(r.Error));
        Assert.Empty(_channel.ssPool);
    }

    /// <summary>
    /// /close announces 1000 bytes, sends 10 and aborts. The two huge routes send the same 10 MiB,
    /// but only /huge gives a length up front, so the other must be caught by counting what
    /// arrives.
    /// </summary>
    [Theory]
    [InlineData("/missing", "HTTP 404")]
    [InlineData("/close", "connection lost")]
    [InlineData("/huge", "larger than the limit")]
    [InlineData("/huge-unannounced", "larger than the limit")]
    public void A_failed_transfer_reaches_the_callback_as_an_error_text_and_no_body(string path, string expected)
    {
        _channel.Get(_server.BaseAddress + path, Record(path));

        Assert.True(Pump.Until(_host, _channel.OnUpdate, () => _results.Count == 1));

        var (_, error, body) = Assert.Single(_results);
        Assert.Null(body);
        Assert.Contains(expected, error);
        Assert.Empty(_channel.ssPool);
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("file:///etc/passwd")]
    [InlineData("http://127.0.0.1:1/nothing-listens-here")]
    public void An_address_that_cannot_be_reached_is_an_error_not_an_exception(string url)
    {
        _channel.Send(url, [1, 2, 3], Record(url));

        Assert.True(Pump.Until(_host, _channel.OnUpdate, () => _results.Count == 1));

        Assert.False(string.IsNullOrEmpty(_results[0].Error));
        Assert.Null(_results[0].Body);
    }

    [Fact]
    public void A_server_that_never_answers_times_out_after_15_seconds_of_the_hosts_real_time()
    {
        _channel.Send(_server.BaseAddress + "/slow", [], Record("slow"));
        _host.Step(3);
        _channel.OnUpdate();

        // The clock is moved by hand, so no real waiting is needed: 14.5 s is still in time, and
        // 0.5 s more makes exactly 15 s, which already counts as timed out.
        _host.RealClock.Advance(14.5);
        _host.Step();
        _channel.OnUpdate();
        Assert.Empty(_results);

        _host.RealClock.Advance(0.5);
        _host.Step();
        _channel.OnUpdate();

        var (_, error, body) = Assert.Single(_results);
        Assert.Contains("time-out", error);
        Assert.Null(body);
        Assert.Empty(_channel.ssPool);
    }

    [Fact]
    public void Clear_with_requests_in_flight_calls_nobody_then_and_later()
    {
        _channel.Get(_server.BaseAddress + "/slow", Record("slow"));
        _channel.Get(_server.BaseAddress + "/ok", Record("ok"));
        // ToList copies the requests before Clear empties the pool; a lazy query would run
        // afterwards, find nothing and let the check on "aborted" pass without testing anything.
        var requests = _channel.ssPool.Select(r => r.request).ToList();

        _channel.Clear();

        Assert.Empty(_channel.ssPool);
        Assert.All(requests, r => Assert.Equal("aborted", r.Error));
        _host.Step(5);
        _channel.OnUpdate();
        Assert.Empty(_results);
    }

    [Fact]
    public void A_post_without_callback_is_not_tracked_and_delivers_exactly_its_bytes()
    {
        byte[] data = [0, 1, 2, 255, 254, (byte)'{'];

        _channel.Send(_server.BaseAddress + "/record", data, null);

        Assert.Empty(_channel.ssPool);
        Assert.True(Pump.Until(_host, _channel.OnUpdate, () => !_server.Recorded.IsEmpty));
        Assert.True(_server.Recorded.TryDequeue(out var arrived));
        Assert.Equal(data, arrived);
    }

    [Fact]
    public void A_post_sent_just_before_the_host_shuts_down_is_given_time_to_arrive()
    {
        // The server records this body 300 ms after it arrived, and the test looks only once, so
        // the entry is there only if Dispose waited for the transfer.
        _channel.Send(_server.BaseAddress + "/record-late", [42], null);

        _host.Dispose();

        Assert.True(_server.Recorded.TryDequeue(out var arrived));
        Assert.Equal([42], arrived);
    }

    [Fact]
    public void A_callback_that_starts_a_request_is_polled_in_the_same_walk_and_a_throwing_one_does_not_stop_the_poll()
    {
        _channel.Get(_server.BaseAddress + "/ok", (_, _) => throw new InvalidOperationException("listener bug"));
        _channel.Get(_server.BaseAddress + "/ok", (_, _) => _channel.Get(_server.BaseAddress + "/ok", Record("started by a callback")));
        Assert.True(Pump.Until(_host, () => { }, AllDone));
        using var log = new LogRecorder();

        _channel.OnUpdate();

        // Two finished requests left the pool, including the one whose callback threw, and the one
        // started by the second callback remains.
        Assert.Single(_channel.ssPool);
        Assert.Contains(log.Exceptions, m => m.Contains("listener bug"));
        Assert.True(Pump.Until(_host, _channel.OnUpdate, () => _results.Count == 1));
        Assert.Equal("hello"u8.ToArray(), _results[0].Body);
    }
}
