/*
 * Starts a server for one test and pairs it with its log collector and an HTTP client. Creation
 * goes through StartAsync, because the private constructor needs a server whose address is already
 * known.
 */
namespace Server.Tests.Support;

/// <summary>A real server on a free loopback port with a log collector and a wire client.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private RunningServer(StudioServer server, LogCollector log)
    {
        Server = server;
        Log = log;
        Http = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
        Wire = new WireClient(Http, server.BaseAddress);
    }

    public StudioServer Server { get; }

    public LogCollector Log { get; }

    public HttpClient Http { get; }

    public WireClient Wire { get; }

    public static async Task<RunningServer> StartAsync(Action<StudioServerOptions>? configure = null)
    {
        var log = new LogCollector();
        var options = new StudioServerOptions { LoggerProvider = log };
        // Runs after the collector is set, so a configure that replaces LoggerProvider leaves Log
        // cut off from the server.
        configure?.Invoke(options);
        return new RunningServer(await StudioServer.StartAsync(options), log);
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
    }
}
