/*
 * Compares polling NetMgr with a plain loop over unfinished tasks while the number of open
 * requests stays fixed. Setup starts the server, queues the messages and polls once, and throws
 * unless ssPool then holds exactly InFlight entries. Both benchmarks work on that shared state.
 * Cleanup counts the pool again, so a run that lost requests ends in an exception.
 */
using BenchmarkDotNet.Attributes;
using Engine.Testing;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using OxBasic.Net;

namespace Bench;

/// <summary>
/// One poll of the message client with 100 requests in flight (a loopback Kestrel holds them open; the test
/// host's real clock stands still, so none times out), against the raw check of 100 unfinished tasks. The
/// target is no allocation per poll and a cost close to the raw check.
/// </summary>
[MemoryDiagnoser]
public class NetPollBench
{
    private const int InFlight = 100;

    private readonly CancellationTokenSource _stopping = new();
    /// <summary>
    /// Never completed, so its task stays unfinished and RawTaskCheck visits all 100 slots without
    /// counting one.
    /// </summary>
    private readonly TaskCompletionSource _never = new();
    private readonly Task[] _tasks = new Task[InFlight];
    private WebApplication _app = null!;
    private TestHost _host = null!;
    private NetMgr _net = null!;

    [MessageID(2, 6)]
    private sealed class Held : JsonMessage
    {
        public int Value = 1;
    }

    [GlobalSetup]
    public void Setup()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so the address can only be read after
        // StartAsync.
        builder.WebHost.UseKestrel(k => k.Listen(System.Net.IPAddress.Loopback, 0));
        _app = builder.Build();
        _app.MapPost("/hold/{key}", async (HttpContext context) =>
        {
            // A held request ends when its client disconnects or when Cleanup cancels _stopping,
            // whichever comes first.
            using var both = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, _stopping.Token);
            try
            {
                await Task.Delay(Timeout.Infinite, both.Token);
            }
            catch (OperationCanceledException)
            {
            }
        });
        _app.StartAsync().GetAwaiter().GetResult();
        var address = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();

        _host = new TestHost();
        _net = new NetMgr(address.TrimEnd('/') + "/hold/");
        for (var i = 0; i < InFlight; i++)
        {
            _net.Quest(new Held());
            _tasks[i] = _never.Task;
        }
        _net.OnUpdate();
        if (_net.webchannel.ssPool.Count != InFlight)
            throw new InvalidOperationException($"expected {InFlight} requests in flight, found {_net.webchannel.ssPool.Count}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Read before Clear and checked only after the teardown, so a failed check still leaves
        // the host and server stopped.
        var stillInFlight = _net.webchannel.ssPool.Count;
        _net.Clear();
        _host.Dispose();
        // Must precede StopAsync, which would otherwise wait for handlers still holding requests
        // open.
        _stopping.Cancel();
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        if (stillInFlight != InFlight)
            throw new InvalidOperationException($"requests finished during the measurement: {InFlight - stillInFlight}");
    }

    [Benchmark(Baseline = true)]
    public int RawTaskCheck()
    {
        var done = 0;
        foreach (var task in _tasks)
        {
            if (task.IsCompleted)
                done++;
        }
        // Returning the count, here 0, keeps the loop from being optimised away as dead code.
        return done;
    }

    [Benchmark]
    public void NetMgrPoll() => _net.OnUpdate();
}
