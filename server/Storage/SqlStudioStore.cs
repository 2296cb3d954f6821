using System.Collections.Concurrent;
using System.Data.Common;

namespace Server.Storage;

/// <summary>
/// The store's queries, written once in the SQL that SQLite and PostgreSQL share (a submit on PostgreSQL is
/// one call of a server-side function that runs the same steps). Every value travels as a parameter; the
/// database the store runs on opens connections and runs the migrations that subclasses name.
/// </summary>
public abstract class SqlStudioStore : IStudioStore, IAsyncDisposable
{
    /// <summary>The schema track of this store.</summary>
    public const string VersionTable = "schema_version";

    private const string SelectBest = "SELECT score, reached_at FROM bests WHERE kind = @kind AND rank_type = @type AND machine = @machine";

    private const string StoreBest =
        "INSERT INTO bests (kind, rank_type, machine, score, reached_at) VALUES (@kind, @type, @machine, @score, @at) " +
        "ON CONFLICT (kind, rank_type, machine) DO UPDATE SET score = excluded.score, reached_at = excluded.reached_at";

    // The count tables: one row per board and group, gone when its count reaches zero. Each submit moves a
    // best out of its old groups and into its new ones.
    private const string CountIntoBucket =
        "INSERT INTO rank_buckets (kind, rank_type, bucket, n) VALUES (@kind, @type, @bucket, 1) " +
        "ON CONFLICT (kind, rank_type, bucket) DO UPDATE SET n = rank_buckets.n + 1";

    private const string CountOutOfBucket =
        "UPDATE rank_buckets SET n = n - 1 WHERE kind = @kind AND rank_type = @type AND bucket = @bucket; " +
        "DELETE FROM rank_buckets WHERE kind = @kind AND rank_type = @type AND bucket = @bucket AND n = 0";

    private const string CountIntoFine =
        "INSERT INTO rank_fine (kind, rank_type, fine, n) VALUES (@kind, @type, @fine, 1) " +
        "ON CONFLICT (kind, rank_type, fine) DO UPDATE SET n = rank_fine.n + 1";

    private const string CountOutOfFine =
        "UPDATE rank_fine SET n = n - 1 WHERE kind = @kind AND rank_type = @type AND fine = @fine; " +
        "DELETE FROM rank_fine WHERE kind = @kind AND rank_type = @type AND fine = @fine AND n = 0";

    private const string CountIntoTie =
        "INSERT INTO rank_ties (kind, rank_type, score, period, n) VALUES (@kind, @type, @score, @period, 1) " +
        "ON CONFLICT (kind, rank_type, score, period) DO UPDATE SET n = rank_ties.n + 1";

    private const string CountOutOfTie =
        "UPDATE rank_ties SET n = n - 1 WHERE kind = @kind AND rank_type = @type AND score = @score AND period = @period; " +
        "DELETE FROM rank_ties WHERE kind = @kind AND rank_type = @type AND score = @score AND period = @period AND n = 0";

    // A result carries the nickname every time; rewriting an unchanged row would still be a write that
    // empties every reader's page cache.
    private const string SubmitNickName =
        "INSERT INTO players (kind, machine, nickname, country) VALUES (@kind, @machine, @nick, 0) " +
        "ON CONFLICT (kind, machine) DO UPDATE SET nickname = excluded.nickname " +
        "WHERE players.nickname IS DISTINCT FROM excluded.nickname";


    private const string SelectTop =
        "SELECT b.machine, b.score, p.nickname, p.country FROM bests b " +
        "LEFT JOIN players p ON p.kind = b.kind AND p.machine = b.machine " +
        "WHERE b.kind = @kind AND b.rank_type = @type " +
        "AND NOT EXISTS (SELECT 1 FROM hidden_devices h WHERE h.kind = b.kind AND h.machine = b.machine) " +
        "ORDER BY b.score DESC, b.reached_at, b.machine LIMIT @top";

    // The bests ahead of a device, each part bounded: coarse groups above its own (a few thousand rows at
    // most), fine groups above its own inside its coarse group (at most 256), better scores inside its fine
    // group (a range on the board index), equal scores of earlier periods (one row per period), and equal
    // scores reached earlier in its own period (a range on the index, with the id deciding a tie in time).
    // Each range is a separate count so that both of its ends are index conditions. Hidden devices ahead
    // are taken off: they are on no board, and there are few of them, so the count starts from them (joined
    // the other way, SQLite walked every better best to look each one up among the hidden).
    private const string CountAhead =
        "SELECT (SELECT COALESCE(SUM(n), 0) FROM rank_buckets WHERE kind = @kind AND rank_type = @type AND bucket > @bucket) + " +
        "(SELECT COALESCE(SUM(n), 0) FROM rank_fine WHERE kind = @kind AND rank_type = @type AND fine > @fine AND fine < @fineEnd) + " +
        "(SELECT COUNT(*) FROM bests WHERE kind = @kind AND rank_type = @type AND score > @score AND score < @upper) + " +
        "(SELECT COALESCE(SUM(n), 0) FROM rank_ties WHERE kind = @kind AND rank_type = @type AND score = @score AND period < @period) + " +
        "(SELECT COUNT(*) FROM bests WHERE kind = @kind AND rank_type = @type AND score = @score AND reached_at >= @periodStart AND reached_at < @at) + " +
        "(SELECT COUNT(*) FROM bests WHERE kind = @kind AND rank_type = @type AND score = @score AND reached_at = @at AND machine < @machine) - " +
        "(SELECT COUNT(*) FROM hidden_devices h WHERE h.kind = @kind AND EXISTS (SELECT 1 FROM bests x " +
        "WHERE x.kind = h.kind AND x.rank_type = @type AND x.machine = h.machine AND (x.score > @score OR (x.score = @score " +
        "AND (x.reached_at < @at OR (x.reached_at = @at AND x.machine < @machine))))))";

    /// <summary>Schema step shared by both databases: the per-group counts, filled from the bests already stored.</summary>
    protected static readonly Migration BucketCounts = new(2,
        "CREATE TABLE rank_buckets (kind INTEGER NOT NULL, rank_type INTEGER NOT NULL, bucket INTEGER NOT NULL, " +
        "n BIGINT NOT NULL, PRIMARY KEY (kind, rank_type, bucket))",
        (connection, tx, ct) => FillCountsAsync(connection, tx, fineAndTies: false, ct));

    /// <summary>
    /// Schema step shared by both databases: counts by fine score group and by equal score and period, so that
    /// neither a crowded score group nor a large tie is counted row by row; filled from the bests stored.
    /// </summary>
    protected static readonly Migration FineAndTieCounts = new(3,
        "CREATE TABLE rank_fine (kind INTEGER NOT NULL, rank_type INTEGER NOT NULL, fine INTEGER NOT NULL, " +
        "n BIGINT NOT NULL, PRIMARY KEY (kind, rank_type, fine));" +
        "CREATE TABLE rank_ties (kind INTEGER NOT NULL, rank_type INTEGER NOT NULL, score REAL NOT NULL, period BIGINT NOT NULL, " +
        "n BIGINT NOT NULL, PRIMARY KEY (kind, rank_type, score, period))",
        (connection, tx, ct) => FillCountsAsync(connection, tx, fineAndTies: true, ct));

    // One row whether or not the device has a best or a profile, with the board's version.
    private const string SelectOwn =
        "SELECT b.score, b.reached_at, p.nickname, p.country, " +
        "(SELECT version FROM board_tops WHERE kind = @kind AND rank_type = @type) FROM (SELECT 1 AS one) x " +
        "LEFT JOIN bests b ON b.kind = @kind AND b.rank_type = @type AND b.machine = @machine " +
        "LEFT JOIN players p ON p.kind = @kind AND p.machine = @machine";

    // The score of the last best that any top list can show (1000, the longest the settings allow); none while
    // the board is shorter. A change below it leaves every top list as it was.
    private const string TopFloor =
        "COALESCE((SELECT f.score FROM bests f WHERE f.kind = @kind AND f.rank_type = @type " +
        "ORDER BY f.score DESC, f.reached_at, f.machine LIMIT 1 OFFSET 999), -3.4028235e38)";

    // A new best at or above the floor kept with the board's version may change its top lists: their cached
    // copies must go, and the floor is read again. Bests only rise, so the kept floor is never above the
    // current one: no change to a top list is missed, and the floor is read only when the version moves.
    private const string BumpIfInTop =
        "INSERT INTO board_tops (kind, rank_type, version, top_floor) SELECT @kind, @type, 1, " + TopFloor + " " +
        "WHERE @score >= COALESCE((SELECT top_floor FROM board_tops WHERE kind = @kind AND rank_type = @type), -3.4028235e38) " +
        "ON CONFLICT (kind, rank_type) DO UPDATE SET version = board_tops.version + 1, top_floor = excluded.top_floor";

    // A changed profile changes the top lists of the boards where the device is at or above the kept floor.
    private const string BumpProfileBoards =
        "UPDATE board_tops SET version = version + 1 WHERE kind = @kind AND EXISTS (SELECT 1 FROM bests b " +
        "WHERE b.kind = @kind AND b.rank_type = board_tops.rank_type AND b.machine = @machine " +
        "AND b.score >= COALESCE(board_tops.top_floor, -3.4028235e38))";

    /// <summary>
    /// Schema step shared by both databases: a version per board, raised by every change that may alter what
    /// a top list shows, so that each process keeps the top list it read until the version moves.
    /// </summary>
    protected static readonly Migration BoardVersions = new(4,
        "CREATE TABLE board_tops (kind INTEGER NOT NULL, rank_type INTEGER NOT NULL, version BIGINT NOT NULL, PRIMARY KEY (kind, rank_type))");

    /// <summary>Schema step shared by both databases: the top-list floor kept beside each board's version.</summary>
    protected static readonly Migration BoardFloors = new(5, "ALTER TABLE board_tops ADD COLUMN top_floor REAL");

    /// <summary>A cached top list is read again after this long even if its board's version has not moved.</summary>
    public static readonly TimeSpan TopMaxAge = TimeSpan.FromSeconds(1);

    private const string CountAheadAndTop = CountAhead + "; " + SelectTop;

    private const string UpsertCountry =
        "INSERT INTO players (kind, machine, nickname, country) VALUES (@kind, @machine, NULL, @country) " +
        "ON CONFLICT (kind, machine) DO UPDATE SET country = excluded.country RETURNING country";

    private const string UpsertNickName =
        "INSERT INTO players (kind, machine, nickname, country) VALUES (@kind, @machine, @nick, 0) " +
        "ON CONFLICT (kind, machine) DO UPDATE SET nickname = excluded.nickname RETURNING nickname";

    private readonly bool _ownsDatabase;
    private readonly SubmitBatcher? _batcher;
    private readonly ConcurrentDictionary<(int Kind, int Type, int Top), CachedTop> _tops = new();

    /// <param name="database">The database to run on.</param>
    /// <param name="ownsDatabase">Whether disposing the store disposes the database too.</param>
    protected SqlStudioStore(SqlDatabase database, bool ownsDatabase)
    {
        Database = database;
        _ownsDatabase = ownsDatabase;
        // SQLite's one writer already stores every waiting write in one transaction.
        if (database is PostgresDatabase postgres)
            _batcher = new SubmitBatcher(postgres);
    }

    /// <summary>The database this store runs on.</summary>
    public SqlDatabase Database { get; }

    /// <summary>The schema steps in version order.</summary>
    protected abstract IReadOnlyList<Migration> Migrations { get; }

    public Task MigrateAsync(CancellationToken ct) => Database.MigrateAsync(VersionTable, Migrations, ct);

    /// <summary>The highest schema version applied.</summary>
    public Task<int> SchemaVersionAsync(CancellationToken ct) => Database.SchemaVersionAsync(VersionTable, ct);

    public Task PingAsync(CancellationToken ct) => Database.PingAsync(ct);

    public Task SubmitAsync(int kind, int rankType, string machine, float score, string? nickName, long reachedAt, CancellationToken ct)
    {
        var normal = RankBucket.Normalise(score);
        if (_batcher is not null)
            return _batcher.SubmitAsync(kind, rankType, machine, normal, nickName, reachedAt, ct);
        return Database.WriteAsync((write, token) => SubmitStepsAsync(write, kind, rankType, machine, normal, nickName, reachedAt, token), ct);
    }

    /// <summary>The submit as single statements, for SQLite, where the one writer runs them without a round trip.</summary>
    private static async Task<bool> SubmitStepsAsync(SqlScope write, int kind, int rankType, string machine, float score, string? nickName, long reachedAt, CancellationToken ct)
    {
        float? oldScore = null;
        long oldAt = 0;
        await using (var reader = await write.ReaderAsync(SelectBest, ct, ("kind", kind), ("type", rankType), ("machine", machine)))
        {
            if (await reader.ReadAsync(ct))
            {
                oldScore = Convert.ToSingle(reader.GetValue(0));
                oldAt = Convert.ToInt64(reader.GetValue(1));
            }
        }
        if (oldScore is null || score > oldScore)
        {
            await write.ExecuteAsync(StoreBest, ct, ("kind", kind), ("type", rankType), ("machine", machine), ("score", score), ("at", reachedAt));
            if (oldScore is { } old)
            {
                if (RankBucket.Of(old) != RankBucket.Of(score))
                    await write.ExecuteAsync(CountOutOfBucket, ct, ("kind", kind), ("type", rankType), ("bucket", RankBucket.Of(old)));
                if (RankBucket.FineOf(old) != RankBucket.FineOf(score))
                    await write.ExecuteAsync(CountOutOfFine, ct, ("kind", kind), ("type", rankType), ("fine", RankBucket.FineOf(old)));
                await write.ExecuteAsync(CountOutOfTie, ct, ("kind", kind), ("type", rankType), ("score", old), ("period", RankBucket.PeriodOf(oldAt)));
            }
            if (oldScore is not { } before || RankBucket.Of(before) != RankBucket.Of(score))
                await write.ExecuteAsync(CountIntoBucket, ct, ("kind", kind), ("type", rankType), ("bucket", RankBucket.Of(score)));
            if (oldScore is not { } earlier || RankBucket.FineOf(earlier) != RankBucket.FineOf(score))
                await write.ExecuteAsync(CountIntoFine, ct, ("kind", kind), ("type", rankType), ("fine", RankBucket.FineOf(score)));
            await write.ExecuteAsync(CountIntoTie, ct, ("kind", kind), ("type", rankType), ("score", score), ("period", RankBucket.PeriodOf(reachedAt)));
            await write.ExecuteAsync(BumpIfInTop, ct, ("kind", kind), ("type", rankType), ("score", score));
        }
        if (nickName is not null && await write.ExecuteAsync(SubmitNickName, ct, ("kind", kind), ("machine", machine), ("nick", nickName)) > 0)
            await write.ExecuteAsync(BumpProfileBoards, ct, ("kind", kind), ("machine", machine));
        return true;
    }

    public Task<RankingSnapshot> GetRankingAsync(int kind, int rankType, string machine, int top, CancellationToken ct) =>
        Database.ReadAsync((read, token) => RankingAsync(read, kind, rankType, machine, top, token), ct);

    // Two commands, run in the process on SQLite: the device's own best and profile with the board's version,
    // then (knowing its groups) the count ahead of it, with the top list unless this process holds it for that
    // version. A list read after the version is never older than it, so it may be kept under it.
    protected virtual async Task<RankingSnapshot> RankingAsync(SqlScope read, int kind, int rankType, string machine, int top, CancellationToken ct)
    {
        float? ownScore = null;
        long ownAt = 0;
        string? ownNick = null;
        int ownCountry = 0;
        long version = 0;
        await using (var reader = await read.ReaderAsync(SelectOwn, ct, ("kind", kind), ("type", rankType), ("machine", machine)))
        {
            if (await reader.ReadAsync(ct))
            {
                if (!reader.IsDBNull(0))
                {
                    ownScore = Convert.ToSingle(reader.GetValue(0));
                    ownAt = Convert.ToInt64(reader.GetValue(1));
                }
                ownNick = reader.IsDBNull(2) ? null : reader.GetString(2);
                ownCountry = reader.IsDBNull(3) ? 0 : Convert.ToInt32(reader.GetValue(3));
                version = reader.IsDBNull(4) ? 0 : Convert.ToInt64(reader.GetValue(4));
            }
        }

        var cached = FreshTop(kind, rankType, top) is { } kept && kept.Version == version ? kept.Entries : null;

        // A device without a best still runs the count (its answer is not used) at the top of the board, where it is cheapest.
        var score = ownScore ?? float.MaxValue;
        var bucket = RankBucket.Of(score);
        var fine = RankBucket.FineOf(score);
        var period = RankBucket.PeriodOf(ownAt);
        long ahead;
        IReadOnlyList<RankingEntry> entries;
        await using (var reader = await read.ReaderAsync(cached is null ? CountAheadAndTop : CountAhead, ct, ("kind", kind), ("type", rankType),
            ("bucket", bucket), ("fine", fine), ("fineEnd", RankBucket.FirstFineAfter(bucket)), ("score", score),
            ("upper", RankBucket.FineUpperBound(fine)), ("period", period), ("periodStart", RankBucket.PeriodStart(period)),
            ("at", ownAt), ("machine", machine), ("top", top)))
        {
            await reader.ReadAsync(ct);
            ahead = Convert.ToInt64(reader.GetValue(0));
            if (cached is null)
            {
                await reader.NextResultAsync(ct);
                var list = new List<RankingEntry>(Math.Min(top, 128));
                while (await reader.ReadAsync(ct))
                    list.Add(new RankingEntry(reader.GetString(0), Convert.ToSingle(reader.GetValue(1)),
                        reader.IsDBNull(2) ? null : reader.GetString(2), reader.IsDBNull(3) ? 0 : Convert.ToInt32(reader.GetValue(3))));
                KeepTop(kind, rankType, top, version, list);
                cached = list;
            }
            entries = cached;
        }
        var ownRank = ownScore is null ? 0 : checked((int)ahead + 1);
        return new RankingSnapshot(entries, ownRank, ownScore ?? 0, ownNick, ownCountry);
    }

    /// <summary>The top list this process keeps for the board, unless it is older than <see cref="TopMaxAge"/>.</summary>
    protected CachedTop? FreshTop(int kind, int rankType, int top) =>
        _tops.TryGetValue((kind, rankType, top), out var kept) && Environment.TickCount64 - kept.ReadAt < (long)TopMaxAge.TotalMilliseconds
            ? kept : null;

    /// <summary>Keeps a top list read at <paramref name="version"/> (read after the version was, so never older than it).</summary>
    protected void KeepTop(int kind, int rankType, int top, long version, IReadOnlyList<RankingEntry> entries) =>
        _tops[(kind, rankType, top)] = new CachedTop(version, Environment.TickCount64, entries);

    public Task<int> SetCountryAsync(int kind, string machine, int country, CancellationToken ct) =>
        Database.WriteAsync(async (write, token) =>
        {
            var stored = Convert.ToInt32(await write.ScalarAsync(UpsertCountry, token, ("kind", kind), ("machine", machine), ("country", country)));
            await write.ExecuteAsync(BumpProfileBoards, token, ("kind", kind), ("machine", machine));
            return stored;
        }, ct);

    public Task<string?> SetNickNameAsync(int kind, string machine, string nickName, CancellationToken ct) =>
        Database.WriteAsync(async (write, token) =>
        {
            var stored = await write.ScalarAsync(UpsertNickName, token, ("kind", kind), ("machine", machine), ("nick", nickName)) as string;
            await write.ExecuteAsync(BumpProfileBoards, token, ("kind", kind), ("machine", machine));
            return stored;
        }, ct);

    /// <summary>Fills the coarse counts, or the fine and tie counts, from the bests stored.</summary>
    private static async Task FillCountsAsync(DbConnection connection, DbTransaction tx, bool fineAndTies, CancellationToken ct)
    {
        var counts = new RankCounts();
        await using var scope = new SqlScope(connection, tx, null);
        await using (var reader = await scope.ReaderAsync("SELECT kind, rank_type, score, reached_at FROM bests", ct))
        {
            while (await reader.ReadAsync(ct))
                counts.Add(Convert.ToInt32(reader.GetValue(0)), Convert.ToInt32(reader.GetValue(1)),
                    Convert.ToSingle(reader.GetValue(2)), Convert.ToInt64(reader.GetValue(3)));
        }
        if (!fineAndTies)
        {
            foreach (var ((k, t, b), n) in counts.Coarse)
                await scope.ExecuteAsync("INSERT INTO rank_buckets (kind, rank_type, bucket, n) VALUES (@kind, @type, @bucket, @n)", ct,
                    ("kind", k), ("type", t), ("bucket", b), ("n", n));
            return;
        }
        foreach (var ((k, t, f), n) in counts.Fine)
            await scope.ExecuteAsync("INSERT INTO rank_fine (kind, rank_type, fine, n) VALUES (@kind, @type, @fine, @n)", ct,
                ("kind", k), ("type", t), ("fine", f), ("n", n));
        foreach (var ((k, t, s, p), n) in counts.Ties)
            await scope.ExecuteAsync("INSERT INTO rank_ties (kind, rank_type, score, period, n) VALUES (@kind, @type, @score, @period, @n)", ct,
                ("kind", k), ("type", t), ("score", s), ("period", p), ("n", n));
    }

    /// <summary>Releases the database when the store owns it.</summary>
    public virtual async ValueTask DisposeAsync()
    {
        if (_batcher is not null)
            await _batcher.DisposeAsync();
        if (_ownsDatabase)
            await Database.DisposeAsync();
    }
}
