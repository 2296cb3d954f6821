/*
 * Gives storage tests a real PostgreSQL server: the constructor finds the installed programs,
 * creates the data directory in a new temporary folder and starts the server, so ConnectionString
 * is usable once construction returns. Server programs go through Tool, which picks the account,
 * then Run, which bounds the time and turns a non-zero exit code into an exception. Dispose stops
 * the server before it deletes the folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Analytics.Tests.Support;

/// <summary>
/// A throw-away PostgreSQL cluster on a free loopback port, in a temporary folder, for the storage tests; run as
/// the postgres user when the tests run as root (PostgreSQL refuses root). Stopped and deleted on dispose.
/// </summary>
public sealed class PostgresCluster : IDisposable
{
    private static readonly TimeSpan s_toolLimit = TimeSpan.FromSeconds(60);

    private readonly string _folder;
    private readonly string _bin;

    public PostgresCluster()
    {
        // Only version folders that hold initdb count. The last path in text order wins, so 16 is
        // taken over 15.
        _bin = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin")).Where(b => File.Exists(Path.Combine(b, "initdb"))).Order().LastOrDefault() ?? ""
            : "";
        if (_bin.Length == 0)
            throw new InvalidOperationException("PostgreSQL's server programs are not installed (apt-get install postgresql); .ci/setup installs them.");
        _folder = Directory.CreateTempSubdirectory("pg-test-").FullName;
        var data = Path.Combine(_folder, "data");
        // The folder was just created by root, so it must change owner before initdb, running as
        // postgres, can create the data directory in it.
        if (IsRoot)
            Run("/usr/bin/chown", "postgres:postgres", _folder);
        Tool("initdb", "-D", data, "-A", "trust", "-U", "test", "--no-sync");
        var port = FreePort();
        // The -w makes pg_ctl return only when the server is ready. The -k option keeps the Unix
        // socket in the private folder, and fsync can be off because the data is thrown away.
        Tool("pg_ctl", "-D", data, "-w", "-l", Path.Combine(_folder, "log"),
            "-o", $"-p {port} -k {_folder} -c listen_addresses=127.0.0.1 -c fsync=off", "start");
        ConnectionString = $"Host=127.0.0.1;Port={port};Username=test;Database=postgres";
    }

    public string ConnectionString { get; }

    private static bool IsRoot => Environment.UserName == "root";

    public void Dispose()
    {
        try
        {
            // Immediate mode skips an orderly shutdown, as nothing needs saving; -w waits until
            // the server is gone, so the folder is no longer in use when it is deleted.
            Tool("pg_ctl", "-D", Path.Combine(_folder, "data"), "-m", "immediate", "-w", "stop");
        }
        finally
        {
            Directory.Delete(_folder, true);
        }
    }

    private void Tool(string name, params string[] arguments)
    {
        var program = Path.Combine(_bin, name);
        if (IsRoot)
            Run("/usr/sbin/runuser", ["-u", "postgres", "--", program, .. arguments]);
        else
            Run(program, arguments);
    }

    private static void Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        // Both pipes are drained while waiting: a program that fills an unread pipe would block
        // and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(s_toolLimit))
        {
            // Kills the whole process tree, because under runuser the real program is a child.
            process.Kill(true);
            throw new InvalidOperationException($"{program} did not finish in {s_toolLimit.TotalSeconds} s");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} failed ({process.ExitCode}): {output.Result}{errors.Result}");
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose; the listener releases the port on return so that the
        // server can bind it.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
