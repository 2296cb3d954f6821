/*
 * Runs the server as a child process for tests that need its real command line and environment.
 * StartAsync picks a port, starts Server.dll and polls it over HTTP; the caller gets an object
 * only after a successful answer, and otherwise an exception carrying what the program printed.
 * The instance owns the process, its data folder and the HTTP client, so the caller must dispose
 * it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Server.Tests.Support;

/// <summary>
/// The server's own program started as a user starts it, on a free loopback port with a data folder of its
/// own; ready once /health answers. Disposing it kills the process and deletes the folder.
/// </summary>
public sealed class ServerProcess : IDisposable
{
    private static readonly TimeSpan s_startLimit = TimeSpan.FromSeconds(90);

    private readonly Process _process;
    private readonly TempFolder _data;

    private ServerProcess(Process process, TempFolder data, Uri address)
    {
        _process = process;
        _data = data;
        Http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
    }

    public HttpClient Http { get; }

    /// <summary>Starts the program with <paramref name="args"/> and <paramref name="environment"/> settings, and waits until it answers.</summary>
    public static async Task<ServerProcess> StartAsync(IReadOnlyList<string> args, IReadOnlyDictionary<string, string> environment)
    {
        var port = FreePort();
        var data = new TempFolder();
        // An empty DOTNET_HOST_PATH counts as unset, and the dotnet found on the path is used.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Server.dll"), "--urls", $"http://127.0.0.1:{port}", "--data-dir", data.Path }.Concat(args))
            info.ArgumentList.Add(arg);
        // Set on top of the inherited environment, so a name given here replaces the test run's
        // own value.
        foreach (var (name, value) in environment)
            info.Environment[name] = value;
        var process = Process.Start(info) ?? throw new InvalidOperationException("the server did not start");
        // The two output handlers can run at the same time on different threads, hence a
        // concurrent queue. Reading all along also keeps the child from blocking on a full pipe.
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) output.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) output.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var server = new ServerProcess(process, data, new Uri($"http://127.0.0.1:{port}/"));
        var clock = Stopwatch.StartNew();
        // A process that has exited ends the wait at once instead of using up the whole limit.
        while (clock.Elapsed < s_startLimit && !process.HasExited)
        {
            try
            {
                using var health = await server.Http.GetAsync("health");
                if (health.IsSuccessStatusCode)
                    return server;
            }
            catch (HttpRequestException)
            {
                // Not listening yet.
            }
            await Task.Delay(100);
        }
        // Disposed before throwing, because the caller never receives this object and could not
        // stop the process itself. The printed lines live in the local queue and outlast it.
        server.Dispose();
        throw new InvalidOperationException($"the server did not answer within {s_startLimit.TotalSeconds} s: " + string.Join(" | ", output));
    }

    private static int FreePort()
    {
        // Port 0 makes the system choose an unused port; the listener closes on return so that the
        // server can bind it.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        Http.Dispose();
        if (!_process.HasExited)
            _process.Kill(entireProcessTree: true);
        // Kill does not wait for the end of the process, and the folder is deleted only after this
        // wait because a live process may still hold files in it.
        _process.WaitForExit(10_000);
        _process.Dispose();
        _data.Dispose();
    }
}
