using System.Buffers.Binary;
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using OxBasic.Wire;

namespace Framework.Tests.Net.Support;

/// <summary>
/// A Kestrel on 127.0.0.1 and a free port with routes that misbehave on purpose (not found, slow, closed, huge)
/// and a statistics endpoint whose replies the test chooses: it undoes the send substitution, records what came,
/// and answers with a chosen key and body through the reply substitution.
/// </summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    /// <summary>Size of the /huge answer: 10 MiB.</summary>
    public const int HugeSize = 10 * 1024 * 1024;

    private readonly WebApplication _app;
    private readonly CancellationTokenSource _stopping = new();

    private LoopbackServer(WebApplication app)
    {
        _app = app;
    }

    /// <summary>"http://127.0.0.1:PORT", no trailing slash.</summary>
    public string BaseAddress { get; private set; } = "";

    /// <summary>The statistics endpoint, ready for a key to be appended.</summary>
    public string StatisticsUrl => BaseAddress + MessageKeys.StatisticsPath;

    /// <summary>Requests that reached the statistics endpoint: the key text, the restored body and whether a content type came.</summary>
    public ConcurrentQueue<(string Key, byte[] Body, string? ContentType)> Received { get; } = new();

    /// <summary>Raw bodies posted to /record, and to /record-late 0.3 s after they arrived.</summary>
    public ConcurrentQueue<byte[]> Recorded { get; } = new();

    /// <summary>Reply to a statistics request by its key text: the reply's key and body, before substitution; null answers the bytes of Raw.</summary>
    public ConcurrentDictionary<string, (uint Key, byte[]? Json)> Replies { get; } = new();

    /// <summary>Raw bytes answered, after substitution, for keys listed here instead of in Replies.</summary>
    public ConcurrentDictionary<string, byte[]> RawReplies { get; } = new();

    public static async Task<LoopbackServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.Listen(System.Net.IPAddress.Loopback, 0));
        var app = builder.Build();
        var server = new LoopbackServer(app);
        server.Map(app);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.BaseAddress = address.TrimEnd('/');
        return server;
    }

    private void Map(WebApplication app)
    {
        app.MapGet("/ok", () => Results.Bytes("hello"u8.ToArray()));
        app.MapGet("/missing", () => Results.NotFound());
        app.MapGet("/delay/{ms:int}", async (int ms) =>
        {
            await Task.Delay(ms);
            return Results.Bytes(System.Text.Encoding.ASCII.GetBytes("after " + ms));
        });
        app.MapGet("/slow", async (HttpContext context) =>
        {
            // Answers only when the client gives up or the server stops.
            using var both = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, _stopping.Token);
            try
            {
                await Task.Delay(Timeout.Infinite, both.Token);
            }
            catch (OperationCanceledException)
            {
            }
        });
        app.MapGet("/close", async (HttpContext context) =>
        {
            context.Response.ContentLength = 1000;
            await context.Response.Body.WriteAsync(new byte[10]);
            await context.Response.Body.FlushAsync();
            context.Abort();
        });
        app.MapGet("/huge", async (HttpContext context) =>
        {
            context.Response.ContentLength = HugeSize;
            var chunk = new byte[64 * 1024];
            for (var sent = 0; sent < HugeSize && !context.RequestAborted.IsCancellationRequested; sent += chunk.Length)
                await context.Response.Body.WriteAsync(chunk, context.RequestAborted);
        });
        app.MapGet("/huge-unannounced", async (HttpContext context) =>
        {
            var chunk = new byte[64 * 1024];
            for (var sent = 0; sent < HugeSize && !context.RequestAborted.IsCancellationRequested; sent += chunk.Length)
                await context.Response.Body.WriteAsync(chunk, context.RequestAborted);
        });
        app.MapPost("/record", async (HttpContext context) =>
        {
            Recorded.Enqueue(await ReadBody(context));
            return Results.Ok();
        });
        app.MapPost("/record-late", async (HttpContext context) =>
        {
            var body = await ReadBody(context);
            await Task.Delay(300);
            Recorded.Enqueue(body);
            return Results.Ok();
        });
        app.MapPost(MessageKeys.StatisticsPath + "{key}", async (string key, HttpContext context) =>
        {
            var body = await ReadBody(context);
            ByteMaps.Apply(ByteMaps.SendInverse, body);
            Received.Enqueue((key, body, context.Request.ContentType));
            byte[] reply;
            if (RawReplies.TryGetValue(key, out var raw))
            {
                reply = raw.ToArray();
            }
            else if (Replies.TryGetValue(key, out var chosen))
            {
                var json = chosen.Json ?? [];
                reply = new byte[MessageKeys.ReplyKeySize + json.Length];
                BinaryPrimitives.WriteUInt32LittleEndian(reply, chosen.Key);
                json.CopyTo(reply, MessageKeys.ReplyKeySize);
            }
            else
            {
                return Results.NotFound();
            }
            ByteMaps.Apply(ByteMaps.RecvInverse, reply);
            return Results.Bytes(reply);
        });
    }

    private static async Task<byte[]> ReadBody(HttpContext context)
    {
        using var memory = new MemoryStream();
        await context.Request.Body.CopyToAsync(memory);
        return memory.ToArray();
    }

    public async ValueTask DisposeAsync()
    {
        _stopping.Cancel();
        await _app.StopAsync();
        await _app.DisposeAsync();
        _stopping.Dispose();
    }
}
