/*
 * Checks that the ranks a race store reports match ranks worked out in memory, on the backend the
 * theory data names. Each theory generates races from a fixed seed, folds them into a dictionary
 * of standings, sorts that into the expected order and records the same races through the store in
 * batches. After comparing every board, it strips the count tables with raw SQL, opens a second
 * store on the same database and compares again. Each opened store is migrated before it records
 * or answers anything, and the second is opened only once the first is disposed.
 */
using Microsoft.Data.Sqlite;
using Npgsql;
using Server.Races;
using Server.Storage;
using Server.Tests.Support;

namespace Server.Tests.Races;

public sealed class RaceStoreTests
{
    /// <summary>
    /// Every generated race is on this level, so its time board must list each device that has a
    /// win.
    /// </summary>
    private const int Level = 7;

    /// <summary>A race store on a fresh SQLite file or PostgreSQL database, and a way to run SQL behind its back.</summary>
    private sealed class Fixture : IAsyncDisposable
    {
        /// <summary>
        /// Exactly one of these two is set, depending on the backend, and DisposeAsync releases
        /// whichever it finds.
        /// </summary>
        private readonly TempFolder? _folder;
        private readonly Postgres.TempDatabase? _database;

        private Fixture(Func<SqlRaceStore> open, Func<System.Data.Common.DbConnection> connect, TempFolder? folder, Postgres.TempDatabase? database)
        {
            Open = open;
            Connect = connect;
            _folder = folder;
            _database = database;
        }

        /// <summary>
        /// Each call makes a new store over the same database, which lets a test dispose one and
        /// migrate with the next.
        /// </summary>
        public Func<SqlRaceStore> Open { get; }

        public Func<System.Data.Common.DbConnection> Connect { get; }

        public static async Task<Fixture> CreateAsync(string backend)
        {
            // Any name other than "sqlite" gets PostgreSQL.
            if (backend == "sqlite")
            {
                var folder = new TempFolder();
                var path = Path.Combine(folder.Path, SqliteStudioStore.FileName);
                return new Fixture(() => new SqliteRaceStore(path), () => new SqliteConnection($"Data Source={path}"), folder, null);
            }
            var database = await Postgres.CreateDatabaseAsync();
            return new Fixture(() => new PostgresRaceStore(database.ConnectionString), () => new NpgsqlConnection(database.ConnectionString), null, database);
        }

        /// <summary>
        /// Works on a connection of its own, so the schema can be changed while no store is open;
        /// one call may carry several statements separated by semicolons.
        /// </summary>
        public async Task ExecuteAsync(string sql)
        {
            await using var connection = Connect();
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            command.CommandText = sql;
            await command.ExecuteNonQueryAsync();
        }

        public async ValueTask DisposeAsync()
        {
            if (_database is not null)
                await _database.DisposeAsync();
            // Pooled connections keep the SQLite file open after they are disposed, so the pools
            // are emptied before the folder goes. This clears the pools of the whole process, not
            // only this fixture's.
            SqliteConnection.ClearAllPools();
            _folder?.Dispose();
        }
    }

    /// <summary>
    /// Length of one period in the units of ReceivedAt, two to the power of PeriodBits.
    /// </summary>
    private const long Period = 1L << TimeGroups.PeriodBits;

    // Times from a handful of values (large ties), across several count groups and periods, with equal moments,
    // the first time of a fine group (just under 64), slower retries that change nothing and faster ones that move a best between groups.
    private static List<VerifiedRace> Races()
    {
        var rng = new Random(11);
        // 19.9f and 19.900002f are neighbouring floats, and 64f stands between both of its
        // neighbours, so a store that rounded times would merge devices that the model keeps
        // apart.
        float[] times = [9.5f, 19.9f, 19.900002f, 19.900276f, 19.9f + 1f / 1200, 20.000834f, 31.25f, MathF.BitDecrement(64f), 64f, 64.00001f, 250.75f];
        var list = new List<VerifiedRace>();
        for (var i = 0; i < 900; i++)
        {
            // 900 races over at most 240 devices make most devices race again, which produces the
            // retries.
            var device = $"d{rng.Next(240):000}";
            // A draw of 2 and then 1 gives the base plus two and a third periods. Every third race
            // skips the second draw, and i % 7 then adds 0 to 6, so some moments coincide and
            // others differ by very little.
            var at = 1_800_000_000_000L + rng.Next(6) * Period + (i % 3 == 0 ? 0 : rng.Next(3) * (Period / 3));
            list.Add(new VerifiedRace($"t{i}", device, Level, rng.Next(5) != 0, 1, times[rng.Next(times.Length)], 1, at + i % 7));
        }
        // The same moment and time for several devices: the device id decides.
        for (var i = 0; i < 6; i++)
            list.Add(new VerifiedRace($"same{i}", $"e{5 - i}", Level, true, 1, 19.9f, 1, 1_800_000_000_000L + 2 * Period));
        return list;
    }

    [Theory]
    [MemberData(nameof(StoreUnderTest.Backends), MemberType = typeof(StoreUnderTest))]
    public async Task EveryTimeRank_EqualsABruteForceCount_AlsoAfterTheCountsAreRebuilt(string backend)
    {
        await using var fixture = await Fixture.CreateAsync(backend);
        var races = Races();
        // Only a strictly faster win replaces a best. On an equal time the race that comes first
        // in the list keeps its moment, even when the later one has a smaller ReceivedAt.
        var model = new Dictionary<string, (float Seconds, long At)>();
        foreach (var race in races.Where(r => r.Won))
            if (!model.TryGetValue(race.Device, out var best) || race.RaceSeconds < best.Seconds)
                model[race.Device] = (race.RaceSeconds, race.ReceivedAt);
        // The device at index i must be ranked i + 1. The ordinal comparison makes the last
        // tie-break independent of the machine's culture.
        var order = model.OrderBy(x => x.Value.Seconds).ThenBy(x => x.Value.At).ThenBy(x => x.Key, StringComparer.Ordinal).Select(x => x.Key).ToList();

        await using (var store = fixture.Open())
        {
            await store.MigrateAsync(CancellationToken.None);
            // Batches of distinct devices side by side: writers meet on the same count rows.
            foreach (var batch in Batches(races))
                await Task.WhenAll(batch.Select(r => store.RecordAsync(r, 1e9, CancellationToken.None)));
            await AssertRanksAsync(store, order, model.Count);
        }

        // A database from before the counts: the schema step fills them from the bests stored.
        await fixture.ExecuteAsync("DROP TABLE race_rank_buckets; DROP TABLE race_rank_fine; DROP TABLE race_rank_ties; " +
            "DROP INDEX race_refusals_ticket; ALTER TABLE race_refusals DROP COLUMN ticket; DELETE FROM race_schema_version WHERE version = 31");
        await using (var store = fixture.Open())
        {
            await store.MigrateAsync(CancellationToken.None);
            await AssertRanksAsync(store, order, model.Count);
        }
    }

    // Gold from totals that each have a group of their own (below 4096) to totals that share fine and coarse
    // groups, many devices on equal totals, several periods, equal moments, and races that bring no gold.
    private static List<VerifiedRace> GoldRaces()
    {
        var rng = new Random(23);
        int[] golds = [0, 1, 2, 3, 7, 12, 2047, 2048, 4095, 4096, 4097, 5000, 8191, 8192, 65_537, 1_000_003];
        var list = new List<VerifiedRace>();
        for (var i = 0; i < 900; i++)
        {
            var device = $"g{rng.Next(200):000}";
            var at = 1_800_000_000_000L + rng.Next(5) * Period + (i % 3 == 0 ? 0 : rng.Next(3) * (Period / 3));
            // One draw in three is limited to the first six amounts, 0 to 12. With the small
            // amounts that the other draws hit, about seven races in twelve bring 12 gold or less.
            var gold = rng.Next(3) == 0 ? golds[rng.Next(6)] : golds[rng.Next(golds.Length)];
            list.Add(new VerifiedRace($"gt{i}", device, Level, true, gold, 20f, 1, at + i % 5));
        }
        for (var i = 0; i < 6; i++)
            list.Add(new VerifiedRace($"gsame{i}", $"h{5 - i}", Level, true, 12, 20f, 1, 1_800_000_000_000L + 2 * Period));
        return list;
    }

    [Theory]
    [MemberData(nameof(StoreUnderTest.Backends), MemberType = typeof(StoreUnderTest))]
    public async Task EveryGoldRank_EqualsABruteForceCount_AlsoAfterTheCountsAreRebuilt(string backend)
    {
        await using var fixture = await Fixture.CreateAsync(backend);
        var races = GoldRaces();
        var model = new Dictionary<string, (long Gold, long At)>();
        var batches = Batches(races).ToList();
        // The model follows the order the store sees: a batch's devices are all different.
        foreach (var race in batches.SelectMany(b => b))
        {
            // A device not seen before starts at zero gold and moment zero.
            var (gold, at) = model.GetValueOrDefault(race.Device);
            // The moment moves only when gold is added: 7 gold at A, then 0 at B, leaves 7 at A,
            // and 3 more at C gives 10 at C. The latest race in batch order sets it, not the
            // largest ReceivedAt.
            model[race.Device] = (gold + race.Gold, race.Gold > 0 ? race.ReceivedAt : at);
        }
        var order = model.Where(x => x.Value.Gold > 0).OrderByDescending(x => x.Value.Gold).ThenBy(x => x.Value.At)
            .ThenBy(x => x.Key, StringComparer.Ordinal).Select(x => x.Key).ToList();

        await using (var store = fixture.Open())
        {
            await store.MigrateAsync(CancellationToken.None);
            foreach (var batch in batches)
                await Task.WhenAll(batch.Select(r => store.RecordAsync(r, 1e12, CancellationToken.None)));
            await AssertGoldRanksAsync(store, order, model);
        }

        // Puts the schema back to the state before version 33. Deleting the version row makes
        // MigrateAsync run that step again, so the second round of ranks rests on counts rebuilt
        // from the stored totals.
        await fixture.ExecuteAsync("DROP TABLE race_gold_buckets; DROP TABLE race_gold_fine; DROP TABLE race_gold_ties; " +
            "DROP INDEX race_gold_rank; CREATE INDEX race_gold_order ON race_devices (gold, gold_at, device); DELETE FROM race_schema_version WHERE version = 33");
        await using (var store = fixture.Open())
        {
            await store.MigrateAsync(CancellationToken.None);
            await AssertGoldRanksAsync(store, order, model);
        }
    }

    private static async Task AssertGoldRanksAsync(SqlRaceStore store, List<string> order, Dictionary<string, (long Gold, long At)> model)
    {
        for (var i = 0; i < order.Count; i++)
        {
            var board = await store.GoldBoardAsync(order[i], 3, 2, CancellationToken.None);
            // A device missing from the board has a null rank, which also fails here, with a
            // message naming the device and its gold.
            Assert.True(board.Own?.Rank == i + 1, $"{order[i]} with {model[order[i]].Gold} gold is at {i + 1} but ranked {board.Own?.Rank}");
            Assert.Equal(order.Count, board.Entries);
            // The window is two places either side, cut off at the ends. Index 0 skips none and
            // takes 3, index 1 skips none and takes 4, index 5 skips 3 and takes 5.
            Assert.Equal(order.Skip(Math.Max(0, i - 2)).Take(Math.Min(i, 2) + 1 + 2).ToList(), board.Around.Select(e => e.Device).ToList());
        }
        // An unknown device gets no entry of its own but must still be given the top of the board.
        var top = await store.GoldBoardAsync("nobody", 5, 2, CancellationToken.None);
        Assert.Null(top.Own);
        Assert.Equal(order.Take(5).ToList(), top.Top.Select(e => e.Device).ToList());
        // A device whose races brought no gold is on no gold board.
        foreach (var none in model.Where(x => x.Value.Gold == 0).Select(x => x.Key))
            Assert.Null((await store.GoldBoardAsync(none, 0, 0, CancellationToken.None)).Own);
    }

    /// <summary>
    /// Splits the races, in order, into groups of at most eight with no device twice: d1, d2, d1
    /// becomes d1, d2 and then d1. Callers await each group before the next, so one device's races
    /// reach the store in list order although a group is recorded concurrently.
    /// </summary>
    private static IEnumerable<List<VerifiedRace>> Batches(List<VerifiedRace> races)
    {
        var batch = new List<VerifiedRace>();
        foreach (var race in races)
        {
            if (batch.Count == 8 || batch.Any(r => r.Device == race.Device))
            {
                yield return batch;
                // A new list, not a cleared one, because the caller may still hold the group just
                // yielded.
                batch = [];
            }
            batch.Add(race);
        }
        yield return batch;
    }

    /// <summary>
    /// The time board counterpart of AssertGoldRanksAsync, asking for one board per ranked device.
    /// </summary>
    private static async Task AssertRanksAsync(SqlRaceStore store, List<string> order, int entries)
    {
        for (var i = 0; i < order.Count; i++)
        {
            var board = await store.TimeBoardAsync(Level, order[i], 3, 2, CancellationToken.None);
            Assert.True(board.Own?.Rank == i + 1, $"{order[i]} is at {i + 1} but ranked {board.Own?.Rank}");
            Assert.Equal(entries, board.Entries);
            // At the bottom the window shrinks by itself: the last index skips all but three
            // devices, and Take returns just those.
            Assert.Equal(order.Skip(Math.Max(0, i - 2)).Take(Math.Min(i, 2) + 1 + 2).ToList(), board.Around.Select(e => e.Device).ToList());
        }
        var top = await store.TimeBoardAsync(Level, "nobody", 5, 2, CancellationToken.None);
        Assert.Null(top.Own);
        Assert.Equal(order.Take(5).ToList(), top.Top.Select(e => e.Device).ToList());
    }
}
