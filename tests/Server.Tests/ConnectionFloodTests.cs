/*
 * Opens many raw TCP sockets against a running server and checks that ConnectionGate closes those
 * past the caps, frees slots when connections end, and that DescriptorBudget derives sensible
 * caps. Open binds sockets to different loopback addresses so that they count as different
 * clients, Closed and IsClosed look at the client side, and gate.Open gives the server's count. As
 * the server reacts in its own time, WaitAsync polls for a state before exact numbers are
 * asserted. HealthAsync speaks HTTP by hand, so a chosen socket can be tested.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Server.Hosting;
using Server.Tests.Support;

namespace Server.Tests;

/// <summary>Idle connections past the limits are closed at once; the server stays up and frees its slots.</summary>
public sealed class ConnectionFloodTests
{
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task Idle_connections_past_the_caps_are_closed_and_the_slots_come_back_when_they_go()
    {
        await using var s = await RunningServer.StartAsync(o =>
        {
            o.Settings["Connections:MaxConnections"] = "30";
            o.Settings["Connections:MaxConnectionsPerAddress"] = "12";
            // Far longer than the test runs, so a socket that closes was closed by a cap and not
            // by the idle time-out.
            o.Settings["Connections:IdleSeconds"] = "600";
        });
        var gate = s.Server.Services.GetRequiredService<ConnectionGate>();
        var port = s.Server.BaseAddress.Port;
        var flood = new List<Socket>();
        try
        {
            // One address past its cap: the rest is closed, and other addresses still get in.
            var first = Open(flood, port, [2], 20);
            // 20 connections from one address against a cap of 12 leave 8 to be closed.
            await WaitAsync(() => Closed(first) >= 8);
            Assert.Equal((8, 12), (Closed(first), gate.Open));
            Assert.Equal(HttpStatusCode.OK, await HealthAsync(port));
            // The health connection held a slot for a moment; it must be given back before the
            // next step, whose numbers assume exactly 12 in use.
            await WaitAsync(() => gate.Open == 12);

            // Several addresses past the connection limit: whatever is past it is closed.
            var second = Open(flood, port, [3, 4, 5], 12);
            // Three addresses open 12 each, just within the address cap, so only the total limit
            // can act: 30 - 12 leaves 18 slots for 36 sockets, and 18 are closed.
            await WaitAsync(() => Closed(second) >= 18);
            Assert.Equal((18, 30), (Closed(second), gate.Open));
        }
        finally
        {
            foreach (var socket in flood)
                socket.Dispose();
        }

        // The slots come back: a whole limit's worth of new connections is let in and served.
        await WaitAsync(() => gate.Open == 0);
        var again = new List<Socket>();
        try
        {
            // 3 times 10 is exactly the limit of 30 and stays under 12 per address, so one slot
            // not given back would show as a refused connection.
            Open(again, port, [6, 7, 8], 10);
            await WaitAsync(() => gate.Open == 30);
            // Asks over the open sockets themselves, since the limit is reached and a new
            // connection would be refused.
            foreach (var socket in again)
                Assert.Equal(HttpStatusCode.OK, await HealthAsync(socket));
        }
        finally
        {
            foreach (var socket in again)
                socket.Dispose();
        }
        Assert.Equal(HttpStatusCode.OK, (await s.Http.GetAsync("health")).StatusCode);
    }

    /// <summary>
    /// The empty case sends no byte at all; the other lacks the blank line that ends the headers,
    /// so the request stays incomplete.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("GET /health HTTP/1.1\r\nHost: x\r\n")]
    public async Task A_connection_that_sends_nothing_or_half_a_request_is_closed_by_its_time_out(string sent)
    {
        await using var s = await RunningServer.StartAsync(o =>
        {
            o.Settings["Connections:IdleSeconds"] = "1";
            o.Settings["Connections:HeaderSeconds"] = "1";
        });
        var gate = s.Server.Services.GetRequiredService<ConnectionGate>();
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, s.Server.BaseAddress.Port);
        await socket.SendAsync(Encoding.ASCII.GetBytes(sent));
        // Seeing the count at 1 first gives the later 0 its meaning: the slot was taken and then
        // returned.
        await WaitAsync(() => gate.Open == 1);
        await WaitAsync(() => IsClosed(socket));
        await WaitAsync(() => gate.Open == 0);
    }

    /// <summary>
    /// With max 0 the rows fit limit - open - 256: 1024 - 175 - 256 = 593. With perAddress 0 they
    /// fit an eighth of the maximum, rounded down, but at least 8: 593 / 8 gives 74, while 44 / 8
    /// would give 5 and becomes 8. Values that are set are kept, except that an address cap of 600
    /// is cut to the maximum of 500.
    /// </summary>
    [Theory]
    [InlineData(1024, 175, 0, 0, 593, 74)]
    [InlineData(20000, 175, 0, 0, 19569, 2446)]
    [InlineData(1024, 175, 500, 0, 500, 62)]
    [InlineData(1024, 175, 500, 600, 500, 500)]
    [InlineData(1024, 175, 0, 40, 593, 40)]
    [InlineData(500, 200, 0, 0, 44, 8)]
    public void Default_limits_follow_the_descriptor_limit(long limit, int open, int max, int perAddress, int expectedMax, int expectedPerAddress) =>
        Assert.Equal((expectedMax, expectedPerAddress), new DescriptorBudget(limit, open).Resolve(max, perAddress));

    /// <summary>
    /// 594 is one more than the 593 that the same descriptors allow above. In the second row 400 -
    /// 175 = 225 leaves nothing after 256, so the message points to the system limit instead of a
    /// setting.
    /// </summary>
    [Theory]
    [InlineData(1024, 175, 594, "Connections:MaxConnections")]
    [InlineData(400, 175, 0, "ulimit -n")]
    public void Limits_the_descriptors_cannot_hold_refuse_the_start(long limit, int open, int max, string named)
    {
        var e = Assert.Throws<InvalidOperationException>(() => new DescriptorBudget(limit, open).Resolve(max, 0));
        Assert.Contains(named, e.Message);
    }

    [Fact]
    public void The_process_budget_reads_a_real_limit_and_counts_open_descriptors()
    {
        var budget = DescriptorBudget.OfThisProcess();
        Assert.InRange(budget.Limit, 64, 1_000_000_000);
        Assert.InRange(budget.OpenAtStart, 3, budget.Limit);
    }

    /// <summary>Connects <paramref name="perAddress"/> sockets from each 127.0.0.N and sends nothing.</summary>
    private static List<Socket> Open(List<Socket> all, int port, int[] lastOctets, int perAddress)
    {
        var opened = new List<Socket>();
        foreach (var octet in lastOctets)
        {
            for (int i = 0; i < perAddress; i++)
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                // Added before Bind and Connect, so the caller's finally block disposes the socket
                // even if one of them throws.
                all.Add(socket);
                // The source address is what the per-address cap goes by; port 0 lets the system
                // pick a free one.
                socket.Bind(new IPEndPoint(new IPAddress([127, 0, 0, (byte)octet]), 0));
                socket.Connect(IPAddress.Loopback, port);
                opened.Add(socket);
            }
        }
        return opened;
    }

    private static int Closed(List<Socket> sockets) => sockets.Count(IsClosed);

    /// <summary>The peer has closed (or reset) the connection: readable with nothing to read once any answer is read.</summary>
    private static bool IsClosed(Socket socket)
    {
        try
        {
            var answer = new byte[4096];
            // Unread answer bytes would also make the socket readable, so they are drained first.
            // After that, readable with nothing available means the peer has closed. The answer is
            // thrown away, so read it before calling this if it is needed.
            while (socket.Available > 0)
                socket.Receive(answer);
            return socket.Poll(0, SelectMode.SelectRead) && socket.Available == 0;
        }
        catch (SocketException)
        {
            // A reset connection makes the calls above throw, and it counts as closed too.
            return true;
        }
    }

    private static async Task<HttpStatusCode> HealthAsync(int port)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, port);
        return await HealthAsync(socket);
    }

    /// <summary>Asks for /health on <paramref name="socket"/> and reads the status line of the answer.</summary>
    private static async Task<HttpStatusCode> HealthAsync(Socket socket)
    {
        await socket.SendAsync(Encoding.ASCII.GetBytes("GET /health HTTP/1.1\r\nHost: test\r\n\r\n"));
        var buffer = new byte[4096];
        var text = new StringBuilder();
        using var timeout = new CancellationTokenSource(s_limit);
        // One receive may bring only part of the headers, so reading goes on until the blank line
        // or until the peer closes.
        while (!text.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var read = await socket.ReceiveAsync(buffer, SocketFlags.None, timeout.Token);
            if (read == 0)
                break;
            text.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
        var status = text.ToString().Split(' ', 3);
        // "HTTP/1.1 200 OK" splits into three parts, of which the second is the code. A connection
        // closed without an answer gives 0, which equals no expected status.
        return status.Length > 1 && int.TryParse(status[1], out var code) ? (HttpStatusCode)code : 0;
    }

    /// <summary>Polls <paramref name="condition"/> until it holds; fails after a generous bound.</summary>
    private static async Task WaitAsync(Func<bool> condition)
    {
        var until = DateTime.UtcNow + s_limit;
        // The condition is tested before the deadline, so a state already reached returns without
        // a delay.
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "the server did not get there in time");
            await Task.Delay(20);
        }
    }
}
