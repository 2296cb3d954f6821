using Server.Storage;

namespace Server.Races;

/// <summary>
/// The race store's SQL, the same for SQLite and PostgreSQL, on the database the process shares. A time board
/// keeps counts per group of times (as the studio board does) in the same transaction as each new best, so an
/// own rank is a sum of a few hundred counts plus a few index rows at any board size. Every write is one
/// transaction that is safe to run again after a lost connection: a second copy of a tape inserts nothing and
/// changes nothing, and a refusal carries its own key.
/// </summary>
public abstract class SqlRaceStore : IRaceStore
{
    /// <summary>The schema track of this store (numbered from 30).</summary>
    public const string VersionTable = "race_schema_version";

    // The tape's hash is its key: the same race sent twice is stored and counted once.
    private const string InsertTape =
        "INSERT INTO race_tapes (tape_hash, device, level, won, gold, race_seconds, game_seconds, received_at) " +
        "VALUES (@hash, @device, @level, @won, @gold, @seconds, @game, @now) ON CONFLICT (tape_hash) DO NOTHING";

    private const string SelectTape = "SELECT 1 FROM race_tapes WHERE tape_hash = @hash";

    // A device's clock starts with its first verified race.
    private const string EnsureDevice =
        "INSERT INTO race_devices (device, first_at, game_seconds, gold, gold_at) VALUES (@device, @now, 0, 0, @now) " +
        "ON CONFLICT (device) DO NOTHING";

    // The real-time rule: counted game time may not run ahead of the wall clock since the first race (plus the allowance).
    private const string CountGold =
        "UPDATE race_devices SET game_seconds = game_seconds + @game, gold = gold + @gold, " +
        "gold_at = CASE WHEN @gold > 0 THEN @now ELSE gold_at END " +
        "WHERE device = @device AND game_seconds + @game <= (@now - first_at) / 1000.0 + @allowance";

    private const string SelectBest = "SELECT seconds, reached_at FROM race_bests WHERE level = @level AND device = @device";

    private const string StoreBest =
        "INSERT INTO race_bests (level, device, seconds, reached_at) VALUES (@level, @device, @seconds, @now) " +
        "ON CONFLICT (level, device) DO UPDATE SET seconds = excluded.seconds, reached_at = excluded.reached_at";

    // One row per level and group, gone when its count reaches zero.
    private const string IntoBucket =
        "INSERT INTO race_rank_buckets (level, bucket, n) VALUES (@level, @key, @n) " +
        "ON CONFLICT (level, bucket) DO UPDATE SET n = race_rank_buckets.n + excluded.n";
    private const string OutOfBucket =
        "UPDATE race_rank_buckets SET n = n - 1 WHERE level = @level AND bucket = @key; " +
        "DELETE FROM race_rank_buckets WHERE level = @level AND bucket = @key AND n = 0";
    private const string IntoFine =
        "INSERT INTO race_rank_fine (level, fine, n) VALUES (@level, @key, @n) " +
        "ON CONFLICT (level, fine) DO UPDATE SET n = race_rank_fine.n + excluded.n";
    private const string OutOfFine =
        "UPDATE race_rank_fine SET n = n - 1 WHERE level = @level AND fine = @key; " +
        "DELETE FROM race_rank_fine WHERE level = @level AND fine = @key AND n = 0";
    private const string IntoTie =
        "INSERT INTO race_rank_ties (level, seconds, period, n) VALUES (@level, @seconds, @period, @n) " +
        "ON CONFLICT (level, seconds, period) DO UPDATE SET n = race_rank_ties.n + excluded.n";
    private const string OutOfTie =
        "UPDATE race_rank_ties SET n = n - 1 WHERE level = @level AND seconds = @seconds AND period = @period; " +
        "DELETE FROM race_rank_ties WHERE level = @level AND seconds = @seconds AND period = @period AND n = 0";

    /// <summary>
    /// Schema step shared by both databases: the count tables of the time boards, filled from the bests stored,
    /// and a key per refusal so that a refusal stored twice (a retried write) is one row.
    /// </summary>
    protected static readonly Migration TimeCounts = new(31,
        "CREATE TABLE race_rank_buckets (level INTEGER NOT NULL, bucket INTEGER NOT NULL, n BIGINT NOT NULL, PRIMARY KEY (level, bucket));" +
        "CREATE TABLE race_rank_fine (level INTEGER NOT NULL, fine INTEGER NOT NULL, n BIGINT NOT NULL, PRIMARY KEY (level, fine));" +
        "CREATE TABLE race_rank_ties (level INTEGER NOT NULL, seconds DOUBLE PRECISION NOT NULL, period BIGINT NOT NULL, n BIGINT NOT NULL, " +
        "PRIMARY KEY (level, seconds, period));" +
        "ALTER TABLE race_refusals ADD COLUMN ticket TEXT;" +
        "CREATE UNIQUE INDEX race_refusals_ticket ON race_refusals (ticket);",
        (connection, tx, ct) => FillTimeCountsAsync(new SqlScope(connection, tx, null), ct));

    // Devices the staff hid (on the studio's boards, under the game's kind) are on no race board either;
    // a hidden device still sees its own entry.
    private const string NotHidden = "NOT EXISTS (SELECT 1 FROM hidden_devices h WHERE h.kind = @kind AND h.machine = device)";

    private const string TimeTop =
        "SELECT device, seconds, reached_at FROM race_bests WHERE level = @level AND " + NotHidden + " ORDER BY seconds, reached_at, device LIMIT @n";
    private const string TimeBefore =
        "SELECT device, seconds, reached_at FROM race_bests WHERE level = @level AND (seconds, reached_at, device) < (@value, @at, @device) " +
        "AND " + NotHidden + " ORDER BY seconds DESC, reached_at DESC, device DESC LIMIT @n";
    private const string TimeAfter =
        "SELECT device, seconds, reached_at FROM race_bests WHERE level = @level AND (seconds, reached_at, device) > (@value, @at, @device) " +
        "AND " + NotHidden + " ORDER BY seconds, reached_at, device LIMIT @n";

    // The hidden devices with a best on the level, all of them or those ahead of a time: few, so counted row by row.
    // Written as a probe per hidden device so that neither database walks the board to find them.
    private const string HiddenOnLevel =
        "SELECT COUNT(*) FROM hidden_devices h WHERE h.kind = @kind AND EXISTS (SELECT 1 FROM race_bests x " +
        "WHERE x.level = @level AND x.device = h.machine)";
    private const string HiddenAhead =
        "SELECT COUNT(*) FROM hidden_devices h WHERE h.kind = @kind AND EXISTS (SELECT 1 FROM race_bests x " +
        "WHERE x.level = @level AND x.device = h.machine AND (x.seconds, x.reached_at, x.device) < (@value, @at, @device))";
    // One row whether or not the device has a best, with the board's size from its counts.
    private const string TimeOwnAndCount =
        "SELECT b.seconds, b.reached_at, (SELECT COALESCE(SUM(n), 0) FROM race_rank_buckets WHERE level = @level) - (" + HiddenOnLevel + ") " +
        "FROM (SELECT 1 AS one) x " +
        "LEFT JOIN race_bests b ON b.level = @level AND b.device = @device";

    // The bests ahead of a time, each part bounded: faster coarse groups, faster fine groups inside its coarse
    // group (at most 256), faster times inside its fine group (an index range), the same time in earlier
    // periods (one row per period), and the same time reached earlier in its own period (index ranges, the
    // device deciding a tie in time). Each range is a count of its own so that both of its ends are index conditions.
    private const string TimeAhead =
        "SELECT (SELECT COALESCE(SUM(n), 0) FROM race_rank_buckets WHERE level = @level AND bucket > @bucket) + " +
        "(SELECT COALESCE(SUM(n), 0) FROM race_rank_fine WHERE level = @level AND fine > @fine AND fine < @fineEnd) + " +
        "(SELECT COUNT(*) FROM race_bests WHERE level = @level AND seconds < @value AND seconds > @lower) + " +
        "(SELECT COALESCE(SUM(n), 0) FROM race_rank_ties WHERE level = @level AND seconds = @value AND period < @period) + " +
        "(SELECT COUNT(*) FROM race_bests WHERE level = @level AND seconds = @value AND reached_at >= @periodStart AND reached_at < @at) + " +
        "(SELECT COUNT(*) FROM race_bests WHERE level = @level AND seconds = @value AND reached_at = @at AND device < @device) - " +
        "(" + HiddenAhead + ")";

    // Gold ranks high first, so "better" is more gold, or as much reached earlier.
    private const string GoldTop =
        "SELECT device, gold, gold_at FROM race_devices WHERE gold > 0 AND " + NotHidden + " ORDER BY gold DESC, gold_at, device LIMIT @n";
    private const string GoldOwn = "SELECT gold, gold_at FROM race_devices WHERE device = @device AND gold > 0";
    // As on the time boards: the counts ahead, less the few hidden devices ahead, probed one by one.
    private const string GoldAhead =
        "SELECT " + GoldCounts.Ahead + " - (SELECT COUNT(*) FROM hidden_devices h WHERE h.kind = @kind AND EXISTS (SELECT 1 FROM race_devices x " +
        "WHERE x.device = h.machine AND x.gold > 0 AND (x.gold > @value OR (x.gold = @value AND (x.gold_at, x.device) < (@at, @device)))))";
    // The neighbours: the same total on one side of the device, and the totals beyond it, each an index range
    // read in the board's order (no OR across the two, which neither database can read as one range).
    private const string GoldBefore =
        "SELECT device, gold, gold_at FROM (" +
        "SELECT * FROM (SELECT device, gold, gold_at FROM race_devices WHERE gold = @value AND (gold_at, device) < (@at, @device) AND " + NotHidden +
        " ORDER BY gold_at DESC, device DESC LIMIT @n) a UNION ALL " +
        "SELECT * FROM (SELECT device, gold, gold_at FROM race_devices WHERE gold > @value AND " + NotHidden +
        " ORDER BY gold, gold_at DESC, device DESC LIMIT @n) b) x ORDER BY gold, gold_at DESC, device DESC LIMIT @n";
    private const string GoldAfter =
        "SELECT device, gold, gold_at FROM (" +
        "SELECT * FROM (SELECT device, gold, gold_at FROM race_devices WHERE gold = @value AND (gold_at, device) > (@at, @device) AND " + NotHidden +
        " ORDER BY gold_at, device LIMIT @n) a UNION ALL " +
        "SELECT * FROM (SELECT device, gold, gold_at FROM race_devices WHERE gold > 0 AND gold < @value AND " + NotHidden +
        " ORDER BY gold DESC, gold_at, device LIMIT @n) b) x ORDER BY gold DESC, gold_at, device LIMIT @n";
    private const string GoldCount =
        "SELECT " + GoldCounts.Entries + " - (SELECT COUNT(*) FROM hidden_devices h WHERE h.kind = @kind AND EXISTS (SELECT 1 FROM race_devices x " +
        "WHERE x.device = h.machine AND x.gold > 0))";

    private const string SelectGold = "SELECT gold, gold_at FROM race_devices WHERE device = @device";

    private const string InsertRefusal =
        "INSERT INTO race_refusals (device, level, code, reason, received_at, ticket) VALUES (@device, @level, @code, @reason, @now, @ticket) " +
        "ON CONFLICT (ticket) DO NOTHING";
    private const string LatestRefusals =
        "SELECT id, device, level, code, reason, received_at FROM race_refusals ORDER BY id DESC LIMIT @n";

    // Race devices are the game's own devices: the kind its statistics and hidden devices are kept under.
    private static readonly (string, object) s_kind = ("kind", Game.Flow.GameConst.GameKind);

    private readonly bool _ownsDatabase;

    /// <param name="database">The database to run on.</param>
    /// <param name="ownsDatabase">Whether disposing the store disposes the database too.</param>
    protected SqlRaceStore(SqlDatabase database, bool ownsDatabase)
    {
        Database = database;
        _ownsDatabase = ownsDatabase;
    }

    /// <summary>The database this store runs on.</summary>
    public SqlDatabase Database { get; }

    /// <summary>The schema steps in version order.</summary>
    protected abstract IReadOnlyList<Migration> Migrations { get; }

    /// <summary>
    /// A statement that holds the device's row until the transaction ends, where writers run side by side
    /// (so that two races of one device move its best's counts one after the other); null where they do not.
    /// </summary>
    protected abstract string? LockDevice { get; }

    public Task MigrateAsync(CancellationToken ct) => Database.MigrateAsync(VersionTable, Migrations, ct);

    public Task<RecordOutcome> RecordAsync(VerifiedRace race, double allowanceSeconds, CancellationToken ct) =>
        Database.WriteAsync(async (write, token) =>
        {
            if (await write.ExecuteAsync(InsertTape, token, ("hash", race.TapeHash), ("device", race.Device), ("level", race.Level),
                    ("won", race.Won ? 1 : 0), ("gold", race.Gold), ("seconds", (double)race.RaceSeconds), ("game", race.GameSeconds),
                    ("now", race.ReceivedAt)) == 0)
                return new RecordOutcome(true, false, false);
            await write.ExecuteAsync(EnsureDevice, token, ("device", race.Device), ("now", race.ReceivedAt));
            if (LockDevice is not null)
                await write.ExecuteAsync(LockDevice, token, ("device", race.Device));
            GoldGroups? oldGold = null;
            await using (var reader = await write.ReaderAsync(SelectGold, token, ("device", race.Device)))
            {
                if (await reader.ReadAsync(token) && Convert.ToInt64(reader.GetValue(0)) is var gold and > 0)
                    oldGold = GoldGroups.Of(gold, Convert.ToInt64(reader.GetValue(1)));
            }
            var counted = await write.ExecuteAsync(CountGold, token, ("device", race.Device), ("game", race.GameSeconds),
                ("gold", race.Gold), ("now", race.ReceivedAt), ("allowance", allowanceSeconds)) == 1;
            if (counted && race.Gold > 0)
                await GoldCounts.MoveAsync(write, oldGold, GoldGroups.Of((oldGold?.Gold ?? 0) + race.Gold, race.ReceivedAt), token);
            var best = race.Won && await KeepBestAsync(write, race, token);
            return new RecordOutcome(false, counted, best);
        }, ct);

    public Task<bool> HasTapeAsync(string tapeHash, CancellationToken ct) =>
        Database.ReadAsync(async (read, token) => await read.ScalarAsync(SelectTape, token, ("hash", tapeHash)) is not null and not DBNull, ct);

    // Only a faster time replaces a best; an equal one keeps the earlier, so ties go to who reached it first.
    // The counts move with it: out of the old time's groups and into the new one's, each table's rows in key
    // order so that writers meeting on the same rows cannot wait on each other in a circle.
    private static async Task<bool> KeepBestAsync(SqlScope write, VerifiedRace race, CancellationToken ct)
    {
        TimeGroups? old = null;
        await using (var reader = await write.ReaderAsync(SelectBest, ct, ("level", race.Level), ("device", race.Device)))
        {
            if (await reader.ReadAsync(ct))
                old = TimeGroups.Of(Convert.ToSingle(reader.GetValue(0)), Convert.ToInt64(reader.GetValue(1)));
        }
        var now = TimeGroups.Of(race.RaceSeconds, race.ReceivedAt);
        if (old is { } before && !(now.Seconds < before.Seconds))
            return false;
        await write.ExecuteAsync(StoreBest, ct, ("level", race.Level), ("device", race.Device), ("seconds", now.Seconds), ("now", race.ReceivedAt));
        var level = ("level", (object)race.Level);
        if (old is not { } was)
        {
            await write.ExecuteAsync(IntoBucket, ct, level, ("key", now.Bucket), ("n", 1L));
            await write.ExecuteAsync(IntoFine, ct, level, ("key", now.Fine), ("n", 1L));
            await write.ExecuteAsync(IntoTie, ct, level, ("seconds", now.Seconds), ("period", now.Period), ("n", 1L));
            return true;
        }
        // A faster time is a higher group: the old group's row comes first in key order, the old tie's row last.
        if (was.Bucket != now.Bucket)
        {
            await write.ExecuteAsync(OutOfBucket, ct, level, ("key", was.Bucket));
            await write.ExecuteAsync(IntoBucket, ct, level, ("key", now.Bucket), ("n", 1L));
        }
        if (was.Fine != now.Fine)
        {
            await write.ExecuteAsync(OutOfFine, ct, level, ("key", was.Fine));
            await write.ExecuteAsync(IntoFine, ct, level, ("key", now.Fine), ("n", 1L));
        }
        await write.ExecuteAsync(IntoTie, ct, level, ("seconds", now.Seconds), ("period", now.Period), ("n", 1L));
        await write.ExecuteAsync(OutOfTie, ct, level, ("seconds", was.Seconds), ("period", was.Period));
        return true;
    }

    public Task<RaceBoard> TimeBoardAsync(int level, string device, int top, int around, CancellationToken ct) =>
        Database.ReadAsync(async (read, token) =>
        {
            var topList = top > 0 ? await EntriesAsync(read, TimeTop, 1, 1, token, ("level", level), s_kind, ("n", top)) : [];
            BoardEntry? own = null;
            long entries;
            await using (var reader = await read.ReaderAsync(TimeOwnAndCount, token, ("level", level), s_kind, ("device", device)))
            {
                await reader.ReadAsync(token);
                if (!reader.IsDBNull(0))
                    own = new BoardEntry(0, device, reader.GetDouble(0), reader.GetInt64(1));
                entries = Convert.ToInt64(reader.GetValue(2));
            }
            if (own is null)
                return new RaceBoard(topList, null, [], entries);
            var g = TimeGroups.Of((float)own.Value, own.ReachedAt);
            var ahead = Convert.ToInt64(await read.ScalarAsync(TimeAhead, token, ("level", level), ("bucket", g.Bucket), ("fine", g.Fine),
                ("fineEnd", g.FineEnd), ("value", g.Seconds), ("lower", g.FineLowerBound), ("period", g.Period),
                ("periodStart", g.PeriodStart), ("at", own.ReachedAt), ("device", device), s_kind));
            return await WithNeighboursAsync(read, new BoardSql(TimeBefore, TimeAfter), topList, own with { Rank = ahead + 1 }, entries,
                around, ("level", level), token);
        }, ct);

    public Task<RaceBoard> GoldBoardAsync(string device, int top, int around, CancellationToken ct) =>
        Database.ReadAsync(async (read, token) =>
        {
            var topList = top > 0 ? await EntriesAsync(read, GoldTop, 1, 1, token, s_kind, ("n", top)) : [];
            var entries = Convert.ToInt64(await read.ScalarAsync(GoldCount, token, s_kind));
            BoardEntry? own = null;
            await using (var reader = await read.ReaderAsync(GoldOwn, token, ("device", device)))
            {
                if (await reader.ReadAsync(token))
                    own = new BoardEntry(0, device, Convert.ToDouble(reader.GetValue(0)), reader.GetInt64(1));
            }
            if (own is null)
                return new RaceBoard(topList, null, [], entries);
            var g = GoldGroups.Of((long)own.Value, own.ReachedAt);
            var ahead = Convert.ToInt64(await read.ScalarAsync(GoldAhead, token, ("bucket", g.Bucket), ("fine", g.Fine), ("fineEnd", g.FineEnd),
                ("value", g.Gold), ("upper", g.FineUpperBound), ("period", g.Period), ("periodStart", g.PeriodStart), ("at", own.ReachedAt),
                ("device", device), s_kind));
            // A whole number, as the column is: PostgreSQL compares a bigint with a double by converting the column,
            // which no index serves.
            return await WithNeighboursAsync(read, new BoardSql(GoldBefore, GoldAfter), topList, own with { Rank = ahead + 1 }, entries,
                around, null, token, g.Gold);
        }, ct);

    private sealed record BoardSql(string Before, string After);

    private static async Task<RaceBoard> WithNeighboursAsync(SqlScope read, BoardSql sql, List<BoardEntry> topList, BoardEntry own, long entries,
        int around, (string, object)? level, CancellationToken ct, object? value = null)
    {
        if (around <= 0)
            return new RaceBoard(topList, own, [own], entries);
        (string, object)[] at = [("value", value ?? own.Value), ("at", own.ReachedAt), ("device", own.Device), ("n", around), s_kind];
        if (level is { } l)
            at = [l, .. at];
        var before = await EntriesAsync(read, sql.Before, own.Rank - 1, -1, ct, at);
        before.Reverse();
        return new RaceBoard(topList, own, [.. before, own, .. await EntriesAsync(read, sql.After, own.Rank + 1, 1, ct, at)], entries);
    }

    private static async Task<List<BoardEntry>> EntriesAsync(SqlScope read, string sql, long firstRank, int step, CancellationToken ct,
        params (string, object)[] parameters)
    {
        var list = new List<BoardEntry>();
        await using var reader = await read.ReaderAsync(sql, ct, parameters);
        var rank = firstRank;
        while (await reader.ReadAsync(ct))
        {
            list.Add(new BoardEntry(rank, reader.GetString(0), Convert.ToDouble(reader.GetValue(1)), reader.GetInt64(2)));
            rank += step;
        }
        return list;
    }

    public Task RefuseAsync(RefusedTape refused, CancellationToken ct)
    {
        var ticket = Guid.NewGuid().ToString("N");
        return Database.WriteAsync((write, token) => write.ExecuteAsync(InsertRefusal, token,
            ("device", refused.Device), ("level", refused.Level), ("code", refused.Code), ("reason", refused.Reason),
            ("now", refused.ReceivedAt), ("ticket", ticket)), ct);
    }

    public Task<IReadOnlyList<RefusedTape>> RefusedAsync(int count, CancellationToken ct) =>
        Database.ReadAsync<IReadOnlyList<RefusedTape>>(async (read, token) =>
        {
            await using var reader = await read.ReaderAsync(LatestRefusals, token, ("n", count));
            var list = new List<RefusedTape>();
            while (await reader.ReadAsync(token))
                list.Add(new RefusedTape(reader.GetInt64(0), reader.GetString(1), reader.GetInt32(2), reader.GetString(3), reader.GetString(4), reader.GetInt64(5)));
            return list;
        }, ct);

    /// <summary>Fills the time boards' counts from the bests stored (a schema step, or a bulk fill beside the bests it wrote).</summary>
    public static async Task FillTimeCountsAsync(SqlScope scope, CancellationToken ct)
    {
        var buckets = new Dictionary<(int, int), long>();
        var fine = new Dictionary<(int, int), long>();
        var ties = new Dictionary<(int, double, long), long>();
        await using (var reader = await scope.ReaderAsync("SELECT level, seconds, reached_at FROM race_bests", ct))
        {
            while (await reader.ReadAsync(ct))
            {
                var level = Convert.ToInt32(reader.GetValue(0));
                var g = TimeGroups.Of(Convert.ToSingle(reader.GetValue(1)), Convert.ToInt64(reader.GetValue(2)));
                buckets[(level, g.Bucket)] = buckets.GetValueOrDefault((level, g.Bucket)) + 1;
                fine[(level, g.Fine)] = fine.GetValueOrDefault((level, g.Fine)) + 1;
                ties[(level, g.Seconds, g.Period)] = ties.GetValueOrDefault((level, g.Seconds, g.Period)) + 1;
            }
        }
        foreach (var ((level, key), n) in buckets)
            await scope.ExecuteAsync(IntoBucket, ct, ("level", level), ("key", key), ("n", n));
        foreach (var ((level, key), n) in fine)
            await scope.ExecuteAsync(IntoFine, ct, ("level", level), ("key", key), ("n", n));
        foreach (var ((level, seconds, period), n) in ties)
            await scope.ExecuteAsync(IntoTie, ct, ("level", level), ("seconds", seconds), ("period", period), ("n", n));
    }

    /// <summary>Fills the gold board's counts from the totals stored (a bulk fill beside the totals it wrote).</summary>
    public static Task FillGoldCountsAsync(SqlScope scope, CancellationToken ct) => GoldCounts.FillAsync(scope, ct);

    /// <summary>Releases the database when the store owns it.</summary>
    public virtual async ValueTask DisposeAsync()
    {
        if (_ownsDatabase)
            await Database.DisposeAsync();
    }
}
