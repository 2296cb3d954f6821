/*
 * Runs the event client against a throwaway local web server whose reply to a POST on events is
 * supplied by the test. StartPeerAsync must finish before AddressOf is called, since the port is
 * known once the server listens. StartClient then logs three events through a client pointed at
 * that address. The tests poll with Waiting.UntilAsync and judge the outcome by the rows left in
 * the queue file and by the client's Acknowledged count.
 */
using Analytics.Tests.Support;
using Engine.Testing;
using IC.Analytics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Analytics.Tests.Delivery;

/// <summary>The sender against peers that are not our server: one that answers without end, one that never answers.</summary>
public sealed class HostilePeerTests : IDisposable
{
    private readonly TestHost _test = new();

    public void Dispose() => _test.Dispose();

    private static async Task<WebApplication> StartPeerAsync(RequestDelegate answer)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 makes the system pick a free port, so parallel runs do not collide; AddressOf
        // reads back the port really bound.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        app.MapPost("/events", answer);
        await app.StartAsync();
        return app;
    }

    private static Uri AddressOf(WebApplication app) =>
        new(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First() + "/");

    private AppEventsClient StartClient(Uri server, TimeSpan timeout)
    {
        var client = AppEventsClient.Start(new AppEventsOptions
        {
            DataFolder = _test.DataFolder,
            DeviceId = () => "d",
            ServerAddress = server,
            RequestTimeout = timeout,
            RetryFirst = TimeSpan.FromMilliseconds(20),
            RetryMost = TimeSpan.FromMilliseconds(50),
        });
        client.Initialize(() => { });
        _test.Step(2);
        for (var i = 0; i < 3; i++)
            client.LogAppEvent("Hostile", null, null);
        _test.Step();
        return client;
    }

    /// <summary>
    /// Opens the queue file afresh for each count, beside the client that is using it, so the
    /// number comes from what is stored and not from the client's memory.
    /// </summary>
    private long QueuedCount()
    {
        using var queue = AppEventQueue.OpenExisting(Path.Combine(_test.DataFolder, AppEventQueue.FileName));
        return queue.Count();
    }

    [Fact]
    public async Task An_answer_that_never_ends_is_taken_by_its_status_without_reading_the_body()
    {
        using var stop = new CancellationTokenSource();
        await using var peer = await StartPeerAsync(async context =>
        {
            context.Response.StatusCode = 200;
            var chunk = new byte[64 * 1024];
            // Ends when the client drops the connection or the test cancels stop, so the handler
            // does not hold up the disposal of the peer.
            while (!context.RequestAborted.IsCancellationRequested && !stop.IsCancellationRequested)
                await context.Response.Body.WriteAsync(chunk, context.RequestAborted);
        });

        var client = StartClient(AddressOf(peer), TimeSpan.FromSeconds(5));

        // A client that waited for the end of the body would never acknowledge, and the queue
        // would keep its three rows until this wait gave up.
        Assert.True(await Waiting.UntilAsync(_test, () => QueuedCount() == 0, TimeSpan.FromSeconds(20)), "the acknowledged events were not deleted");
        Assert.Equal(3, client.Acknowledged);
        stop.Cancel();
    }

    [Fact]
    public async Task A_peer_that_never_answers_times_out_and_the_events_stay_queued()
    {
        var release = new TaskCompletionSource();
        await using var peer = await StartPeerAsync(async context =>
        {
            // Sends nothing back while it waits; it returns when the client gives up the request
            // or when the test sets release.
            await Task.WhenAny(release.Task, Task.Delay(Timeout.Infinite, context.RequestAborted));
        });
        using var log = new LogRecorder();

        var client = StartClient(AddressOf(peer), TimeSpan.FromMilliseconds(200));

        Assert.True(await Waiting.UntilAsync(_test, () => log.Warnings.Any(w => w.Contains("timed out")), TimeSpan.FromSeconds(20)),
            "no time-out was reported");
        // A time-out leaves unknown whether the peer took the events, so they must remain queued,
        // with none counted as acknowledged.
        Assert.Equal(3, QueuedCount());
        Assert.Equal(0, client.Acknowledged);
        // Frees a retry that may be waiting in the handler at this moment, before the peer is
        // disposed.
        release.SetResult();
    }
}
