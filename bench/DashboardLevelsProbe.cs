/*
 * Fills a fresh server with synthetic level events, then times its pages and prints a median and
 * p95 for each path. RunAsync sets the admin account, starts the server in this process and has
 * FillAsync write straight to the store, so HTTP plays no part in the fill time. It then signs in
 * once, and the session cookie kept by the one HttpClient serves the later requests that TimeAsync
 * makes one after another. The order matters: the account must exist before sign-in, and the data
 * before timing.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Microsoft.Extensions.DependencyInjection;
using OxBasic.Wire.AppEvents;
using Server;
using Server.AppEvents;

namespace Bench;

/// <summary>
/// How fast the dashboard's levels page answers with a million level events stored (SQLite, or PostgreSQL with
/// a connection string): the events are stored through the server's own store in batches, as the events
/// endpoint stores them, then the page is fetched over loopback by a signed-in client. Beside it, in the same
/// run: the health probe (the HTTP stack alone) and the older funnel endpoint that counts every event.
/// </summary>
public static partial class DashboardLevelsProbe
{
    private const int Events = 1_000_000;
    private const int Levels = 40;
    private const int Days = 60;
    private const int Requests = 200;
    private const string Password = "bench password 1234";

    /// <summary>
    /// Captures the form token from the sign-in page; it matches only when the name attribute comes
    /// directly before value, both in double quotes.
    /// </summary>
    [GeneratedRegex("name=\"_csrf\" value=\"([^\"]+)\"")]
    private static partial Regex FormToken();

    public static async Task RunAsync(TextWriter output, string? database)
    {
        var folder = Directory.CreateTempSubdirectory("dashboard-bench-").FullName;
        try
        {
            var options = new StudioServerOptions { DataDirectory = folder, Database = database };
            // Requests all come from one loopback address, so the per-address limit is raised far
            // above the roughly 900 sent; a refused request would throw and end the run.
            options.Settings["RateLimits:PermitsPerAddress"] = "100000000";
            await StudioServer.SetAdminAsync(options, "bench", Password);
            await using var server = await StudioServer.StartAsync(options);
            var fill = Stopwatch.StartNew();
            await FillAsync(server.Services.GetRequiredService<IAppEventStore>());
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"stored {Events:N0} level events in {fill.Elapsed.TotalSeconds:F1} s ({(database is null ? "SQLite" : "PostgreSQL")})"));

            // Redirects are not followed because a successful sign-in is recognised by its
            // redirect status, which following would hide.
            using var http = new HttpClient(new HttpClientHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = false }) { BaseAddress = server.BaseAddress };
            var token = FormToken().Match(await http.GetStringAsync("dashboard/sign-in")).Groups[1].Value;
            using (var signIn = await http.PostAsync("dashboard/sign-in", new FormUrlEncodedContent(new Dictionary<string, string>
                   { ["_csrf"] = token, ["name"] = "bench", ["password"] = Password })))
                if (signIn.StatusCode != HttpStatusCode.Redirect)
                    throw new InvalidOperationException("signing in failed: " + signIn.StatusCode);

            foreach (var path in new[] { "health", "dashboard/levels?days=30", "dashboard/levels?days=0", "dashboard/api/levels?days=7", "stats/levels" })
            {
                var (median, p95) = await TimeAsync(http, path, path == "stats/levels" ? 20 : Requests);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"GET /{path}: median {median:F2} ms, p95 {p95:F2} ms"));
            }
        }
        finally
        {
            // The server is already disposed here, but pooled SQLite connections can still hold
            // the database file open, which can make deleting the folder fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Races over <see cref="Days"/> days and <see cref="Levels"/> levels: a start, and for most a finish some seconds later.</summary>
    private static async Task FillAsync(IAppEventStore store)
    {
        // The fixed seed repeats the same levels, gaps and finishes on each run; only the ids and
        // the current time differ.
        var random = new Random(7);
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var batch = new List<ReceivedEvent>(AppEventLimits.MaxBatchEvents);
        var stored = 0;
        while (stored < Events)
        {
            var session = Guid.NewGuid().ToString("N");
            // The power skews races towards low levels while staying within 1 to 40: a draw of 0.5
            // gives 40 × 0.33 = 13.2, so level 14.
            var level = 1 + (int)(Levels * Math.Pow(random.NextDouble(), 1.6));
            var time = now - (long)(random.NextDouble() * Days * 86_400_000L);
            Add(batch, "GameStart", level, session, time, now);
            stored++;
            // The chance of a finish falls with the level, from 0.89 at level 1 to 0.50 at level
            // 40.
            if (random.NextDouble() < 0.9 - level * 0.01)
            {
                Add(batch, "GameFinish", level, session, time + 8_000 + random.Next(60_000) + level * 500, now);
                stored++;
            }
            // One pass adds up to two events, so flushing at one below the limit keeps a batch
            // from exceeding it.
            if (batch.Count >= AppEventLimits.MaxBatchEvents - 1)
            {
                await store.StoreAsync(batch, CancellationToken.None);
                batch.Clear();
            }
        }
        if (batch.Count > 0)
            await store.StoreAsync(batch, CancellationToken.None);
    }

    /// <summary>
    /// The last argument is never earlier than the event's own time, since a finish can fall up to
    /// 88 s after now.
    /// </summary>
    private static void Add(List<ReceivedEvent> batch, string name, int level, string session, long time, long now) =>
        batch.Add(new ReceivedEvent(new AppEventItem
        {
            id = Guid.NewGuid().ToString("N"), kind = AppEventKinds.Event, name = name, time = time, session = session, device = session,
            parameters = new() { ["Level"] = level.ToString(CultureInfo.InvariantCulture) },
        }, session, level, Math.Max(now, time)));

    private static async Task<(double Median, double P95)> TimeAsync(HttpClient http, string path, int count)
    {
        // Twenty untimed requests first, so warm-up costs stay out of the figures.
        for (var i = 0; i < 20; i++)
            (await http.GetAsync(path)).EnsureSuccessStatusCode();
        var times = new double[count];
        for (var i = 0; i < count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            using var answer = await http.GetAsync(path);
            await answer.Content.ReadAsByteArrayAsync();
            answer.EnsureSuccessStatusCode();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        // With 200 samples these are sorted indexes 100 and 190; with 20, index 19 makes the p95
        // the slowest request.
        return (times[count / 2], times[(int)(count * 0.95)]);
    }
}
