/*
 * Plays one race, queues its tape twice while nothing listens on the chosen port, then starts
 * Server.dll as a child process on that port and data folder. The client keeps retrying while
 * frames are stepped, until both copies are acknowledged. The boards are then read over HTTP to
 * show that the race counted once. The client must be given the port before the server exists, so
 * the port is picked first.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Analytics.Tests.Support;
using Engine.Testing;
using Game.Races;
using Game.UI.Strokes;
using IC.Analytics;
using OxBasic.Wire;
using OxBasic.Wire.Races;

namespace Analytics.Tests.Delivery;

/// <summary>
/// A race played while the studio server is down rides the durable queue and is verified exactly once when the
/// server is back. The server runs as its own process: it re-runs the race on an engine host of its own.
/// </summary>
public sealed class RaceTapeDeliveryTests
{
    private const string Device = "0123456789abcdef0123456789abcdef";
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task A_race_taped_offline_is_verified_once_when_the_server_is_back()
    {
        var tape = TapedRace.Play(Path.Combine(AppContext.BaseDirectory, "assets"), 3, CanonicalStroke.Points("zigzag")!)!;
        var port = FreePort();
        var data = Directory.CreateTempSubdirectory("studio-races-").FullName;
        using var test = new TestHost();
        try
        {
            var client = AppEventsClient.Start(new AppEventsOptions
            {
                DataFolder = test.DataFolder,
                DeviceId = () => Device,
                ServerAddress = new Uri($"http://127.0.0.1:{port}/"),
                RetryFirst = TimeSpan.FromMilliseconds(20),
                RetryMost = TimeSpan.FromMilliseconds(200),
                IdlePoll = TimeSpan.FromMilliseconds(50),
            });
            client.Initialize(() => { });
            // Frames run only when the test steps them, so it steps around each stage by hand.
            test.Step(2);
            // Twice, as a game that sent it, lost the answer and sent it again would.
            client.LogAppEvent(RaceTapeEvent.Name, null, RaceTapeEvent.Parameters(RaceTapeCodec.Write(tape)));
            client.LogAppEvent(RaceTapeEvent.Name, null, RaceTapeEvent.Parameters(RaceTapeCodec.Write(tape)));
            test.Step();
            // The pause is longer than the 200 ms RetryMost, yet the count must stay 0 because no
            // server has answered.
            await Task.Delay(300);
            test.Step();
            Assert.Equal(0, client.Acknowledged);

            using var server = StartServer(port, data);
            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/") };
            RaceBoardReply? board = null;
            var verified = await Waiting.UntilAsync(test, async () =>
            {
                // Both copies must be acknowledged before the board is asked for; until then the
                // server may not be listening and the request would throw.
                if (client.Acknowledged < 2)
                    return false;
                board = JsonSerializer.Deserialize<RaceBoardReply>(await http.GetStringAsync($"{RacePaths.Times}?level=3&device={Device}"), WireJson.Options);
                return true;
            }, s_limit);

            Assert.True(verified, $"the queued tapes were not delivered within {s_limit.TotalSeconds} s");
            // Two acknowledged copies but one entry: the repeat was accepted without being counted
            // again.
            Assert.Equal(1, board!.entries);
            Assert.Equal(tape.Result.RaceSeconds, (float)board.own!.value);
            var gold = JsonSerializer.Deserialize<RaceBoardReply>(await http.GetStringAsync($"{RacePaths.Gold}?device={Device}"), WireJson.Options)!;
            // The total equals the gold of a single race, so the repeat paid nothing either.
            Assert.Equal(tape.Result.Gold, gold.own!.value);
            server.Kill(entireProcessTree: true);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(data, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static Process StartServer(int port, string data)
    {
        // Uses the dotnet host named by the environment, or the one on the path when the variable
        // is unset or empty.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Server.dll"), "--urls", $"http://127.0.0.1:{port}", "--data-dir", data })
            info.ArgumentList.Add(arg);
        var process = Process.Start(info) ?? throw new InvalidOperationException("the server did not start");
        // Both redirected streams are read and discarded, because a child blocks once an unread
        // pipe fills up.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port; the listener is closed on return so that the
        // server can bind it.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
