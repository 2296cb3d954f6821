/*
 * Sends recorded races, as tapes of bytes, to running servers over HTTP and checks the verdicts,
 * the time and gold boards and the stored refusals. A tape is posted first and the boards are read
 * after, since what counts is what a verdict left behind. Repeats, forgeries, floods, a full
 * queue, hidden devices and lost database connections are covered. Most servers run inside the
 * test, which lets it reach their stores, log and verifier; one test starts separate processes
 * that share only a database.
 */
using System.Net;
using System.Text.Json;
using OxBasic.Wire;
using OxBasic.Wire.Races;
using Server.Races;
using Server.Tests.Support;

namespace Server.Tests.Races;

public sealed class RaceEndpointTests
{
    private const string Device = "device-one";

    /// <summary>
    /// Starts a server with two race checkers and a rate limit high enough that many posts from one
    /// address are not turned away for their number. The allowance is how far a device's counted
    /// game time may run ahead of the clock; 600 s leaves room for the few races a test sends. A
    /// null database leaves the server on its default store.
    /// </summary>
    private static Task<RunningServer> StartAsync(double allowanceSeconds = 600, string? database = null) => RunningServer.StartAsync(o =>
    {
        o.Settings["Races:RealTimeAllowanceSeconds"] = allowanceSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        o.Settings["Races:Workers"] = "2";
        o.Settings["RateLimits:PermitsPerAddress"] = "100000";
        o.Database = database;
    });

    /// <summary>
    /// Returns the status and body without judging them, for tests that expect a refusal;
    /// VerifiedAsync builds on it for those that do not.
    /// </summary>
    private static async Task<(HttpStatusCode Status, string Body)> PostAsync(RunningServer server, byte[] tape, string device = Device)
    {
        using var response = await server.Http.PostAsync($"{RacePaths.Submit}?device={device}", new ByteArrayContent(tape));
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Requires a 200 and reads the verdict. A race that verified but was a duplicate, or whose
    /// gold was not counted, is a 200 as well, so callers must look at the verdict's flags.
    /// </summary>
    private static async Task<RaceVerdict> VerifiedAsync(RunningServer server, byte[] tape, string device = Device)
    {
        var (status, body) = await PostAsync(server, tape, device);
        Assert.True(status == HttpStatusCode.OK, $"{status}: {body}");
        return JsonSerializer.Deserialize<RaceVerdict>(body, WireJson.Options)!;
    }

    /// <summary>
    /// Reads a board as the given device sees it, which decides its own line. The path may already
    /// hold a query such as ?level=3, so the device is joined on with &amp; in that case and with ?
    /// otherwise.
    /// </summary>
    private static async Task<RaceBoardReply> BoardAsync(RunningServer server, string path, string device = Device) =>
        JsonSerializer.Deserialize<RaceBoardReply>(await server.Http.GetStringAsync($"{path}{(path.Contains('?') ? '&' : '?')}device={device}"), WireJson.Options)!;

    /// <summary>
    /// Sends one tape twice and reads the boards as its sender and as another device. The second
    /// verdict still gives rank 1 but reports a duplicate, and the board keeps one entry.
    /// </summary>
    [Fact]
    public async Task ARecordedRaceVerifies_AndRanksOnItsLevelsTimeBoard()
    {
        await using var server = await StartAsync();
        var tape = Tapes.Level3;

        var verdict = await VerifiedAsync(server, Tapes.Bytes(tape));
        var again = await VerifiedAsync(server, Tapes.Bytes(tape));
        var times = await BoardAsync(server, $"{RacePaths.Times}?level=3");
        var others = await BoardAsync(server, $"{RacePaths.Times}?level=3", "device-two");
        var gold = await BoardAsync(server, RacePaths.Gold);

        Assert.True(verdict is { won: true, level: 3, rank: 1, newBest: true, goldCounted: true, duplicate: false });
        Assert.Equal(tape.Result.RaceSeconds, verdict.raceSeconds);
        Assert.True(again is { duplicate: true, goldCounted: false, newBest: false, rank: 1 });
        Assert.Equal(1, times.entries);
        Assert.Equal(Device, times.own!.device);
        // The board's value is cast back to float, so the comparison with the tape's own time is
        // exact.
        Assert.Equal(tape.Result.RaceSeconds, (float)times.own.value);
        // Others see the entry under a stand-in, never the device's id.
        Assert.Null(others.own);
        Assert.NotEqual(Device, Assert.Single(others.top).device);
        Assert.Equal(tape.Result.Gold, gold.own!.value);
    }

    /// <summary>
    /// Each row turns a good tape into a bad one and gives the expected status and reason code.
    /// Bytes that cannot be read as a tape are a 400, too many bytes a 413, and a readable tape
    /// whose content fails the check a 422. Edited tapes are encoded anew, so they get past the
    /// checksum and fail on what they claim; the rows that use With change the finished bytes, and
    /// of these the version is reported ahead of the checksum. The two million events need the cast
    /// to long, since an int product would overflow from 1074 frames on.
    /// </summary>
    public static TheoryData<string, Func<RaceTape, byte[]>, HttpStatusCode, string> Forgeries() => new()
    {
        { "random bytes", _ => [.. Enumerable.Range(0, 300).Select(i => (byte)(i * 37 + 11))], HttpStatusCode.BadRequest, "magic" },
        { "truncated", t => Tapes.Bytes(t)[..^7], HttpStatusCode.BadRequest, "truncated" },
        { "huge", t => [.. Tapes.Bytes(t), .. new byte[40_000]], HttpStatusCode.RequestEntityTooLarge, "size" },
        { "wrong version", t => With(Tapes.Bytes(t), 4, 9), HttpStatusCode.BadRequest, "version" },
        { "a level that does not exist", t => Tapes.Bytes(t with { Level = RaceTapeFormat.MaxLevel + 1 }), HttpStatusCode.BadRequest, "range" },
        { "level 3 claiming level 7", t => Tapes.Bytes(t with { Level = 7 }), HttpStatusCode.UnprocessableEntity, "level" },
        { "another rules version", t => Tapes.Bytes(t with { RulesHash = t.RulesHash ^ 1 }), HttpStatusCode.UnprocessableEntity, "rules" },
        { "an edited time", t => Tapes.Bytes(t with { Result = t.Result with { RaceSeconds = t.Result.RaceSeconds - 2f } }), HttpStatusCode.UnprocessableEntity, "claim" },
        { "edited gold", t => Tapes.Bytes(t with { Result = t.Result with { Gold = t.Result.Gold + 30 } }), HttpStatusCode.UnprocessableEntity, "claim" },
        { "an edited state hash", t => Tapes.Bytes(t with { Result = t.Result with { StateHash = t.Result.StateHash + 1 } }), HttpStatusCode.UnprocessableEntity, "claim" },
        { "a loss claimed as a win", t => Tapes.Bytes(t with { Result = t.Result with { Outcome = TapeOutcome.UnLucky } }), HttpStatusCode.UnprocessableEntity, "claim" },
        { "a changed byte", t => With(Tapes.Bytes(t), 20, (byte)(Tapes.Bytes(t)[20] ^ 4)), HttpStatusCode.BadRequest, "checksum" },
        { "pointer off the screen", t => Tapes.Bytes(t with { Events = [TapeEvent.Pointer(3, 1, (t.Screen.Height + 5) * RaceTapeFormat.PositionScale, true)] }), HttpStatusCode.BadRequest, "order" },
        { "events after the end", t => Tapes.Bytes(t with { Events = [.. t.Events, TapeEvent.Pointer(t.FrameTicks.Count + 3, 8, 8, true)] }), HttpStatusCode.BadRequest, "order" },
        { "millions of events, packed small", t => Tapes.Bytes(t with { Events = [.. Enumerable.Range(0, 2_000_000).Select(i => TapeEvent.Pointer((int)(i * (long)t.FrameTicks.Count / 2_000_000), 8 + i % 2, 8, i % 2 == 0))] }), HttpStatusCode.BadRequest, "damaged" },
        { "a flood of empty frames", t => Tapes.Bytes(t with { FrameTicks = [.. t.FrameTicks, .. new ushort[100_000]], Result = t.Result with { Frames = t.FrameTicks.Count + 100_000 } }), HttpStatusCode.UnprocessableEntity, "long" },
        { "a race far too long", t => Tapes.Bytes(t with { FrameTicks = [.. Enumerable.Repeat((ushort)RaceTapeFormat.MaxFrameTicks, 4000)], Events = [], Result = t.Result with { Frames = 4000 } }), HttpStatusCode.UnprocessableEntity, "long" },
    };

    /// <summary>
    /// Besides the status and reason code, each case must leave exactly one log line and one stored
    /// refusal, and both boards empty. The tape is forged before the server starts.
    /// </summary>
    [Theory]
    [MemberData(nameof(Forgeries))]
    public async Task AForgedOrMalformedTape_IsRefusedWithItsReason_AndNothingIsCounted(string what, Func<RaceTape, byte[]> forge, HttpStatusCode expected, string code)
    {
        var bytes = forge(Tapes.Level3);
        await using var server = await StartAsync();
        // Starting the server may log lines of its own, so only those added by the post are
        // counted.
        var linesBefore = server.Log.Count;

        var (status, body) = await PostAsync(server, bytes);

        Assert.True(status == expected, $"{what}: {status} {body}");
        Assert.Contains($"{code}: ", body);
        Assert.Equal(1, server.Log.Count - linesBefore);
        Assert.Equal(0, (await BoardAsync(server, $"{RacePaths.Times}?level=3")).entries);
        Assert.Equal(0, (await BoardAsync(server, RacePaths.Gold)).entries);
        var store = (IRaceStore)server.Server.Services.GetService(typeof(IRaceStore))!;
        // The store keeps the same code as the answer gave, so staff see the reason the sender
        // saw.
        Assert.Equal(code, Assert.Single(await store.RefusedAsync(10, CancellationToken.None)).Code);
    }

    /// <summary>
    /// Counts the verifier's runs to show where copies are caught. Ten posts of the same bytes cost
    /// one run, and a tape with one more gold costs a second, because a changed claim makes it
    /// another tape.
    /// </summary>
    [Fact]
    public async Task TheSameTapeAgain_IsFoundBeforeItIsReRun_AndCountsOnce()
    {
        await using var server = await StartAsync();
        var verifier = (RaceVerifier)server.Server.Services.GetService(typeof(RaceVerifier))!;
        var bytes = Tapes.Bytes(Tapes.Level3);

        // Copies sent at once share the one run; copies sent later, also from another device, are found in the store.
        var atOnce = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => VerifiedAsync(server, bytes)));
        var later = await VerifiedAsync(server, bytes);
        var otherDevice = await VerifiedAsync(server, bytes, "device-two");
        var gold = await BoardAsync(server, RacePaths.Gold);
        var times = await BoardAsync(server, $"{RacePaths.Times}?level=3");

        Assert.Equal(1, verifier.Reruns);
        // Whichever of the eight is taken first is the original; the order is not fixed, only that
        // there is one.
        Assert.Single(atOnce, v => !v.duplicate);
        Assert.True(later is { duplicate: true, goldCounted: false, newBest: false, rank: 1, won: true, level: 3 });
        // The race belongs to the device that sent it first. The other device gets no entry from a
        // copy, hence rank 0.
        Assert.True(otherDevice is { duplicate: true, goldCounted: false, rank: 0 });
        Assert.Equal(Tapes.Level3.Result.Gold, gold.own!.value);
        Assert.Equal(1, gold.entries);
        Assert.Equal(1, times.entries);
        // A forged copy is another tape: it is re-run and refused.
        var forged = Tapes.Level3 with { Result = Tapes.Level3.Result with { Gold = Tapes.Level3.Result.Gold + 1 } };
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await PostAsync(server, Tapes.Bytes(forged))).Status);
        Assert.Equal(2, verifier.Reruns);
    }

    /// <summary>
    /// The allowance is the first race's length plus one second, so that race fits and a different
    /// one sent right after does not, unless about as much real time has gone by. Repeats are
    /// stopped as duplicates, whereas the second race is stopped by the clock.
    /// </summary>
    [Fact]
    public async Task TheRealTimeRule_StopsAFloodOfReplays()
    {
        // The first race's game time fits the allowance; a second race sent at once would put the device ahead of the clock.
        var first = Tapes.Level3;
        await using var server = await StartAsync(allowanceSeconds: first.Seconds + 1);

        var counted = await VerifiedAsync(server, Tapes.Bytes(first));
        var flood = new List<RaceVerdict>();
        for (var i = 0; i < 20; i++)
            flood.Add(await VerifiedAsync(server, Tapes.Bytes(first)));
        var second = await VerifiedAsync(server, Tapes.Bytes(Tapes.Level3Line));
        var gold = await BoardAsync(server, RacePaths.Gold);

        Assert.True(counted.goldCounted);
        Assert.All(flood, v => Assert.True(v is { duplicate: true, goldCounted: false }));
        // The second race is accepted as a new one and verified; only its gold is held back, so
        // the gold board still shows the first race alone.
        Assert.False(second.duplicate);
        Assert.False(second.goldCounted);
        Assert.Equal(first.Result.Gold, gold.own!.value);
    }

    /// <summary>
    /// Passes on the shared list, so that MemberData finds it by name on this class.
    /// </summary>
    public static TheoryData<string> Backends() => StoreUnderTest.Backends();

    /// <summary>
    /// Two devices race on the same level and one of them is hidden. The other's view must close
    /// the gap in entries, rank and neighbours on both the time and the gold board, and restoring
    /// must bring the line back with its old result.
    /// </summary>
    [Theory]
    [MemberData(nameof(Backends))]
    public async Task AHiddenDevice_IsOnNoRaceBoard_UntilRestored(string backend)
    {
        await using var database = backend == "postgres" ? await Postgres.CreateDatabaseAsync() : null;
        await using var server = await StartAsync(database: database?.ConnectionString);
        var dashboard = (Server.Dashboard.Storage.IDashboardStore)server.Server.Services.GetService(typeof(Server.Dashboard.Storage.IDashboardStore))!;
        var fast = await VerifiedAsync(server, Tapes.Bytes(Tapes.Level3), "device-one");
        var slow = await VerifiedAsync(server, Tapes.Bytes(Tapes.Level3Line), "device-two");
        // Hides the faster of the two, so the other moves up from rank 2 to rank 1. Hiding the
        // slower one would leave the ranks as they were and prove less.
        var (hidden, shown) = fast.raceSeconds <= slow.raceSeconds ? ("device-one", "device-two") : ("device-two", "device-one");
        var times = $"{RacePaths.Times}?level=3";

        Assert.True(await dashboard.HideDeviceAsync(Game.Flow.GameConst.GameKind, hidden, "a cheat", "staff", 1, CancellationToken.None));
        var seen = await BoardAsync(server, times, shown);
        var gold = await BoardAsync(server, RacePaths.Gold, shown);
        var own = await BoardAsync(server, times, hidden);

        Assert.Equal(1, seen.entries);
        Assert.Equal(1, seen.own!.rank);
        Assert.Single(seen.top);
        // The lines around the viewer hold only the viewer, so the hidden device does not slip in
        // as a neighbour.
        Assert.Equal([shown], seen.around.Select(e => e.device));
        Assert.Equal(1, gold.entries);
        Assert.Equal(1, gold.own!.rank);
        Assert.Single(gold.top);
        // The hidden device still sees its own time, and none of the others' lines shows it.
        Assert.Equal(1, own.own!.rank);
        Assert.DoesNotContain(own.top, e => e.device == hidden);

        Assert.True(await dashboard.RestoreDeviceAsync(Game.Flow.GameConst.GameKind, hidden, "a cheat", "staff", 2, CancellationToken.None));
        var back = await BoardAsync(server, times, shown);
        // Both races are back without being sent again: hiding had only kept the line off the
        // board.
        Assert.Equal(2, back.entries);
        Assert.Equal(2, back.own!.rank);
        Assert.Equal(2, back.top.Length);
        Assert.Equal(2, (await BoardAsync(server, RacePaths.Gold, shown)).entries);
    }

    /// <summary>
    /// Breaks the server's connections before a race and again before a refusal, as these are two
    /// different writes. Each must succeed on a new connection and be stored once, with the retry
    /// not mistaken for a second copy.
    /// </summary>
    [PostgresAvailabilityTests.PostgresCasesFact]
    public async Task AfterTheDatabaseDropsEveryConnection_TheNextRaceAndRefusalAreStoredOnce()
    {
        await using var database = await Postgres.CreateDatabaseAsync();
        await using var server = await StartAsync(database: database.ConnectionString);
        // This race also opens the pooled connections that are then cut.
        await VerifiedAsync(server, Tapes.Bytes(Tapes.Level3), "device-one");
        var store = (IRaceStore)server.Server.Services.GetService(typeof(IRaceStore))!;

        // Ends the sessions on the test's database from the PostgreSQL side, through a separate
        // admin connection. The server is not told and finds out at its next use of the pool.
        async Task DropConnections()
        {
            await using var admin = new Npgsql.NpgsqlConnection(Postgres.AdminConnectionString);
            await admin.OpenAsync();
            await using var kill = new Npgsql.NpgsqlCommand($"SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = '{database.Name}'", admin);
            await kill.ExecuteNonQueryAsync();
        }

        // As in a restart of the database: every pooled connection is dead, and the first write meets one.
        await DropConnections();
        var second = await VerifiedAsync(server, Tapes.Bytes(Tapes.Level3Line), "device-two");
        await DropConnections();
        // Three bytes are no tape, so the answer is a 400 and the write under test is the stored
        // refusal.
        var (status, _) = await PostAsync(server, [1, 2, 3], "device-two");

        // Had the first attempt been stored and the retry counted anew, the race would come back
        // as a duplicate or without its gold.
        Assert.True(second is { duplicate: false, goldCounted: true });
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal(2, (await BoardAsync(server, $"{RacePaths.Times}?level=3", "device-two")).entries);
        Assert.Equal(2, (await BoardAsync(server, RacePaths.Gold, "device-two")).entries);
        Assert.Single(await store.RefusedAsync(10, CancellationToken.None));
    }

    /// <summary>
    /// A full queue must answer 503 with a waiting time, write one log line and lose nothing for
    /// the sender. These posts carry their own device each and are otherwise ordinary races, so the
    /// only answers allowed are 200 and 503.
    /// </summary>
    [Fact]
    public async Task AFullCheckerQueue_IsA503WithRetryAfter_AndOneLogLine()
    {
        // One checker and one waiting place: of many tapes sent at once, most find the queue full.
        await using var server = await RunningServer.StartAsync(o =>
        {
            o.Settings["Races:Workers"] = "1";
            o.Settings["Races:QueueLength"] = "1";
            o.Settings["RateLimits:PermitsPerAddress"] = "100000";
        });
        // Different races: copies of one tape would share one run and never fill the queue.
        var tapes = Tapes.Many.Select(Tapes.Bytes).ToList();
        var answers = new List<(HttpStatusCode Status, string? RetryAfter, string Body)>();
        var accepted = new HashSet<int>();
        // Whether the queue fills depends on timing, so the tapes are sent for up to five rounds,
        // stopping after the first that meets a 503.
        for (var round = 0; round < 5 && !answers.Any(a => a.Status == HttpStatusCode.ServiceUnavailable); round++)
        {
            var linesBefore = server.Log.Count;
            var sent = await Task.WhenAll(tapes.Select(async (bytes, i) =>
            {
                using var response = await server.Http.PostAsync($"{RacePaths.Submit}?device=device-{i}", new ByteArrayContent(bytes));
                if (response.StatusCode == HttpStatusCode.OK)
                    lock (accepted)
                        accepted.Add(i);
                return (response.StatusCode, response.Headers.RetryAfter?.Delta?.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    await response.Content.ReadAsStringAsync());
            }));
            answers.AddRange(sent);
            // Every busy answer is one log line; a verified race is none.
            Assert.Equal(sent.Count(a => a.StatusCode == HttpStatusCode.ServiceUnavailable), server.Log.Count - linesBefore);
        }

        var busy = answers.Where(a => a.Status == HttpStatusCode.ServiceUnavailable).ToList();
        Assert.NotEmpty(busy);
        Assert.All(answers, a => Assert.True(a.Status is HttpStatusCode.OK or HttpStatusCode.ServiceUnavailable, $"{a.Status}: {a.Body}"));
        // The header is read as a number of seconds, so the client is told to wait 2 s.
        Assert.All(busy, a => Assert.Equal("2", a.RetryAfter));
        Assert.All(busy, a => Assert.Contains("every race checker is busy", a.Body));
        // Nothing of a busy answer is lost for good: the same tape is taken once the queue has room.
        var turnedAway = Enumerable.Range(0, tapes.Count).First(i => !accepted.Contains(i));
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(server, tapes[turnedAway], "device-late")).Status);
    }

    /// <summary>
    /// Two servers in one process share nothing but the database. A race counted by the first is a
    /// duplicate on the second, and both read the same value and rank for the device that sent it.
    /// </summary>
    [PostgresAvailabilityTests.PostgresCasesFact]
    public async Task TwoServersOnOnePostgresDatabase_ReadTheSameBoards()
    {
        await using var database = await Postgres.CreateDatabaseAsync();
        await using var first = await StartAsync(database: database.ConnectionString);
        await using var second = await StartAsync(database: database.ConnectionString);

        var verdict = await VerifiedAsync(first, Tapes.Bytes(Tapes.Level3));
        var again = await VerifiedAsync(second, Tapes.Bytes(Tapes.Level3), "device-two");
        var fromFirst = await BoardAsync(first, $"{RacePaths.Times}?level=3");
        var fromSecond = await BoardAsync(second, $"{RacePaths.Times}?level=3");

        Assert.True(verdict is { rank: 1, duplicate: false });
        // The tape is the same race whoever sends it: the second server knows it was counted.
        Assert.True(again.duplicate);
        Assert.Equal(1, fromSecond.entries);
        Assert.Equal(fromFirst.own!.value, fromSecond.own!.value);
        Assert.Equal(fromFirst.own.rank, fromSecond.own.rank);
    }

    /// <summary>
    /// The same promise for separate processes, where no memory at all is shared. It compares whole
    /// board answers as text for three viewers: two that raced and one that did not.
    /// </summary>
    [PostgresAvailabilityTests.PostgresCasesFact]
    public async Task TwoServerProcessesOnOnePostgresDatabase_ReadTheSameBoards()
    {
        await using var database = await Postgres.CreateDatabaseAsync();
        // One stand-in key for both, as a studio running several processes sets it.
        var settings = new Dictionary<string, string>
        {
            ["Statistics__MachineHashKey"] = "a key shared by every process of this studio",
            ["Races__Workers"] = "2",
        };
        string[] args = ["--db", database.ConnectionString];
        // Both are launched before either is awaited, so they come up at the same time on a new
        // database.
        var starting = new[] { ServerProcess.StartAsync(args, settings), ServerProcess.StartAsync(args, settings) };
        // Waits until both have started or failed, without throwing; the two awaits below then
        // raise a failure if there was one.
        await Task.WhenAll(starting.Select(t => t.ContinueWith(_ => { }, TaskScheduler.Default)));
        using var first = await starting[0];
        using var second = await starting[1];

        async Task<RaceVerdict> Send(ServerProcess server, RaceTape tape, string device)
        {
            // The leading slash is cut so that the address is taken relative to the client's base
            // address.
            using var response = await server.Http.PostAsync($"{RacePaths.Submit.TrimStart('/')}?device={device}", new ByteArrayContent(Tapes.Bytes(tape)));
            var body = await response.Content.ReadAsStringAsync();
            Assert.True(response.IsSuccessStatusCode, $"{response.StatusCode}: {body}");
            return JsonSerializer.Deserialize<RaceVerdict>(body, WireJson.Options)!;
        }

        var counted = await Send(first, Tapes.Level3, "device-one");
        var again = await Send(second, Tapes.Level3, "device-two");
        // The copy above gave device-two nothing, so this race is what puts it on the boards as
        // the second entry.
        var other = await Send(second, Tapes.Level3Line, "device-two");
        Assert.True(counted is { duplicate: false, rank: 1 });
        Assert.True(again.duplicate);
        Assert.False(other.duplicate);

        foreach (var path in new[] { $"{RacePaths.Times}?level=3", RacePaths.Gold })
            foreach (var device in new[] { "device-one", "device-two", "device-three" })
            {
                var url = $"{path.TrimStart('/')}{(path.Contains('?') ? '&' : '?')}device={device}";
                var fromFirst = await first.Http.GetStringAsync(url);
                var fromSecond = await second.Http.GetStringAsync(url);
                // Comparing the raw text also catches differences in order or in fields that the
                // typed reply would hide.
                Assert.Equal(fromFirst, fromSecond);
                var board = JsonSerializer.Deserialize<RaceBoardReply>(fromFirst, WireJson.Options)!;
                Assert.Equal(2, board.entries);
                // Only the device that never raced has no line of its own.
                Assert.Equal(device == "device-three", board.own is null);
            }
    }

    /// <summary>
    /// Changes one byte in a copy and leaves the input as it was. The checksum is not computed
    /// again, which the changed-byte case depends on.
    /// </summary>
    private static byte[] With(byte[] bytes, int index, byte value)
    {
        var copy = (byte[])bytes.Clone();
        copy[index] = value;
        return copy;
    }
}
