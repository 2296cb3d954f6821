/*
 * Checks that events survive a sender process being killed in mid-upload. RunAndKill starts the
 * child program on a shared data folder, reads its "logged n" lines and kills it once enough have
 * come. After the last round a client in this process empties the queue file the children left,
 * and the numbers stored by the server are compared with those reported. The rounds must run one
 * after another, because they share that folder.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Analytics.Tests.Support;
using Engine.Testing;
using IC.Analytics;
using Microsoft.Extensions.DependencyInjection;
using Server.AppEvents;

namespace Analytics.Tests.Delivery;

/// <summary>
/// Kills (SIGKILL) a child process that logs numbered events through the analytics manager while its sender
/// uploads them, several times over, then lets a fresh client drain the queue: every event the child reported as
/// logged reaches the server exactly once.
/// </summary>
public sealed class KillTests : IDisposable
{
    private const int Rounds = 3;
    private const int EventsBeforeKill = 150;
    private const int RoundRange = 1_000_000;
    /// <summary>
    /// Applies twice per round: to reading the reports, and again to waiting for the killed process
    /// to exit.
    /// </summary>
    private static readonly TimeSpan s_roundLimit = TimeSpan.FromSeconds(60);

    private readonly string _folder = Directory.CreateTempSubdirectory("app-events-kill-").FullName;

    public void Dispose()
    {
        // Pooled connections keep the queue file open after use, which can make deleting the
        // folder fail on systems that lock open files.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, true);
    }

    [Fact]
    public async Task Every_event_logged_before_a_kill_reaches_the_server_exactly_once()
    {
        await using var server = await Studio.StartAsync();
        var data = Path.Combine(_folder, "data");
        var assets = Path.Combine(_folder, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "Resources", "InformationCollection"));
        File.WriteAllText(Path.Combine(assets, "Resources", "InformationCollection", "FacebookAnalyticsConfig.asset"),
            """{ "type": "IC.Analytics.FacebookAnalyticsConfig", "isEnabled": true }""");

        // Each round numbers its events from a range of its own, so an event the killed child logged without
        // reporting it is never confused with one its successor logs.
        var expected = new List<int>();
        for (var round = 1; round <= Rounds; round++)
        {
            var first = round * RoundRange + 1;
            var reported = await RunAndKill(data, assets, server.BaseAddress, first);
            // With first = 2,000,001 and a last report of 2,000,150, this adds 2,000,150 -
            // 2,000,001 + 1 = 150 numbers. It takes the child to number its events without gaps.
            expected.AddRange(Enumerable.Range(first, reported - first + 1));
        }

        using (var test = new TestHost())
        {
            AppEventsClient.Start(new AppEventsOptions
            {
                DataFolder = data,
                DeviceId = () => "kill-test-device",
                ServerAddress = server.BaseAddress,
                RetryFirst = TimeSpan.FromMilliseconds(20),
                RetryMost = TimeSpan.FromMilliseconds(100),
            });
            // The server has confirmed an event once its row is gone, so an empty queue means the
            // store can be read for the final comparison.
            var drained = await Waiting.UntilAsync(test, () =>
            {
                using var queue = AppEventQueue.OpenExisting(Path.Combine(data, AppEventQueue.FileName));
                return queue.Count() == 0;
            }, TimeSpan.FromSeconds(30));
            Assert.True(drained, "the queue left by the killed children was not drained");
        }

        var stored = await server.Services.GetRequiredService<IAppEventStore>().ReadAsync("KillTest", default);
        var numbers = stored.Select(e => int.Parse(e.parameters!["n"], CultureInfo.InvariantCulture)).Order().ToList();
        // A number stored twice would make the distinct count smaller than the full count, for
        // instance when an upload is repeated after a kill that came before the row was deleted.
        Assert.Equal(numbers.Distinct().Count(), numbers.Count);
        // Checked in one direction: the server may hold numbers that are not expected, because a
        // child can log an event and be killed before its report is read.
        Assert.Empty(expected.Except(numbers));
    }

    /// <summary>Starts the child from event <paramref name="first"/>, kills it after enough reports; returns the last one reported.</summary>
    private static async Task<int> RunAndKill(string data, string assets, Uri server, int first)
    {
        var start = new ProcessStartInfo(DotnetHost.Path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { ChildPath(), data, assets, server.AbsoluteUri, first.ToString(CultureInfo.InvariantCulture), "1000000" })
            start.ArgumentList.Add(argument);
        using var child = Process.Start(start)!;
        // Drained alongside standard output, since a child that fills an unread error pipe would
        // block and stop reporting.
        var errors = child.StandardError.ReadToEndAsync();
        // One below the first number, so that a child that reports nothing counts as 0 events in
        // the message below.
        var reported = first - 1;
        using var timeout = new CancellationTokenSource(s_roundLimit);
        try
        {
            // The count is tested before the next read, so no further line is awaited once 150
            // events are in. The loop also ends when the child closes its output, which yields
            // null, and the time limit ends it by cancelling the read.
            while (reported < first - 1 + EventsBeforeKill && await child.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
            {
                Assert.StartsWith("logged ", line);
                var n = int.Parse(line["logged ".Length..], CultureInfo.InvariantCulture);
                Assert.True(n > reported, $"the child reported {n} after {reported}");
                reported = n;
            }
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            // Runs on failed assertions too, so no child is left behind. Waiting for the exit
            // makes sure the old process has let go of the data folder before the next round
            // starts.
            child.Kill();
            using var exitTimeout = new CancellationTokenSource(s_roundLimit);
            await child.WaitForExitAsync(exitTimeout.Token);
        }

        // Reached after a time-out or an early end of output as well, and here a short count
        // becomes a failure. The child has exited by now, so its error text can be read to the
        // end.
        Assert.True(reported >= first - 1 + EventsBeforeKill,
            $"the child reported {reported - first + 1} events in {s_roundLimit.TotalSeconds} s, expected {EventsBeforeKill}; its errors: {await errors}");
        return reported;
    }

    private static string ChildPath()
    {
        // The path of the child program is taken from an assembly metadata entry that the build
        // writes; a missing entry or file fails the test with a message that says so.
        var path = typeof(KillTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .SingleOrDefault(a => a.Key == "AppEventsKillChild")?.Value;
        Assert.True(path is not null && File.Exists(path), $"the kill-test child was not built (looked for '{path}')");
        return path;
    }
}
