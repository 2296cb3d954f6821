using System.Data;
using System.Data.Common;

namespace Server.Storage;

/// <summary>
/// The store's queries, written once in the SQL that SQLite and PostgreSQL share. Every value travels as a
/// parameter; subclasses open connections, name their migrations and serialise concurrent migrators.
/// </summary>
public abstract class SqlStudioStore : IStudioStore, IAsyncDisposable
{
    private const string SelectBest = "SELECT score FROM bests WHERE kind = @kind AND rank_type = @type AND machine = @machine";

    private const string StoreBest =
        "INSERT INTO bests (kind, rank_type, machine, score, reached_at) VALUES (@kind, @type, @machine, @score, @at) " +
        "ON CONFLICT (kind, rank_type, machine) DO UPDATE SET score = excluded.score, reached_at = excluded.reached_at";

    private const string CountIntoBucket =
        "INSERT INTO rank_buckets (kind, rank_type, bucket, n) VALUES (@kind, @type, @bucket, 1) " +
        "ON CONFLICT (kind, rank_type, bucket) DO UPDATE SET n = rank_buckets.n + 1";

    private const string CountOutOfBucket =
        "UPDATE rank_buckets SET n = n - 1 WHERE kind = @kind AND rank_type = @type AND bucket = @bucket";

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

    private const string SelectOwnBest =
        "SELECT score, reached_at FROM bests WHERE kind = @kind AND rank_type = @type AND machine = @machine";

    // The bests in higher score groups, from the per-group counts; then two range counts on the board index:
    // better scores inside the device's own group, and equal scores reached earlier (or at the same time by a
    // lower id). Hidden devices ahead are taken off: they are on no board, and there are few of them.
    private const string CountAhead =
        "SELECT (SELECT COALESCE(SUM(n), 0) FROM rank_buckets WHERE kind = @kind AND rank_type = @type AND bucket > @bucket) + " +
        "(SELECT COUNT(*) FROM bests WHERE kind = @kind AND rank_type = @type AND score > @score AND score < @upper) + " +
        "(SELECT COUNT(*) FROM bests WHERE kind = @kind AND rank_type = @type AND score = @score " +
        "AND (reached_at < @at OR (reached_at = @at AND machine < @machine))) - " +
        "(SELECT COUNT(*) FROM hidden_devices h JOIN bests x ON x.kind = h.kind AND x.machine = h.machine AND x.rank_type = @type " +
        "WHERE h.kind = @kind AND (x.score > @score OR (x.score = @score " +
        "AND (x.reached_at < @at OR (x.reached_at = @at AND x.machine < @machine)))))";

    /// <summary>Schema step shared by both databases: the per-group counts, filled from the bests already stored.</summary>
    protected static readonly Migration BucketCounts = new(2,
        "CREATE TABLE rank_buckets (kind INTEGER NOT NULL, rank_type INTEGER NOT NULL, bucket INTEGER NOT NULL, " +
        "n BIGINT NOT NULL, PRIMARY KEY (kind, rank_type, bucket))",
        BackfillBucketsAsync);

    private const string SelectProfile = "SELECT nickname, country FROM players WHERE kind = @kind AND machine = @machine";

    private const string UpsertCountry =
        "INSERT INTO players (kind, machine, nickname, country) VALUES (@kind, @machine, NULL, @country) " +
        "ON CONFLICT (kind, machine) DO UPDATE SET country = excluded.country RETURNING country";

    private const string UpsertNickName =
        "INSERT INTO players (kind, machine, nickname, country) VALUES (@kind, @machine, @nick, 0) " +
        "ON CONFLICT (kind, machine) DO UPDATE SET nickname = excluded.nickname RETURNING nickname";

    /// <summary>The schema steps in version order.</summary>
    protected abstract IReadOnlyList<Migration> Migrations { get; }

    protected abstract Task<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>A transaction that writes; on SQLite it takes the write lock at once.</summary>
    protected abstract ValueTask<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken ct);

    /// <summary>A transaction whose reads see one consistent state of the database.</summary>
    protected abstract ValueTask<DbTransaction> BeginReadAsync(DbConnection connection, CancellationToken ct);

    /// <summary>Holds other migrators off until <paramref name="transaction"/> ends.</summary>
    protected abstract Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct);

    /// <summary>
    /// Runs <paramref name="work"/> in a write transaction and completes once it is committed. By default each
    /// write opens its own connection and transaction: the database orders concurrent writers itself.
    /// </summary>
    protected virtual Task<T> WriteAsync<T>(Func<SqlScope, CancellationToken, Task<T>> work, CancellationToken ct) =>
        InTransactionAsync(BeginWriteAsync, work, ct);

    /// <summary>
    /// Runs <paramref name="work"/> in a transaction whose reads see one state of the database. By default on
    /// a connection of its own.
    /// </summary>
    protected virtual Task<T> ReadAsync<T>(Func<SqlScope, CancellationToken, Task<T>> work, CancellationToken ct) =>
        InTransactionAsync(BeginReadAsync, work, ct);

    private async Task<T> InTransactionAsync<T>(Func<DbConnection, CancellationToken, ValueTask<DbTransaction>> begin,
        Func<SqlScope, CancellationToken, Task<T>> work, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var tx = await begin(connection, ct);
        await using var scope = new SqlScope(connection, tx, null);
        var result = await work(scope, ct);
        await tx.CommitAsync(ct);
        return result;
    }

    /// <summary>Releases what the store holds open between calls. By default nothing.</summary>
    public virtual ValueTask DisposeAsync() => ValueTask.CompletedTask;

    /// <summary>
    /// Holds other writers of the same device's best off until <paramref name="transaction"/> ends, so that
    /// the group counts follow each change exactly. By default nothing: SQLite has one writer at a time.
    /// </summary>
    protected virtual Task LockDeviceAsync(DbConnection connection, DbTransaction transaction, int kind, int rankType, string machine, CancellationToken ct) =>
        Task.CompletedTask;

    /// <summary>Work that must happen outside any transaction before migrating (SQLite's journal mode).</summary>
    protected virtual Task PrepareAsync(DbConnection connection, CancellationToken ct) => Task.CompletedTask;

    public async Task MigrateAsync(CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await PrepareAsync(connection, ct);
        await using var tx = await BeginWriteAsync(connection, ct);
        await LockForMigrationAsync(connection, tx, ct);
        await ExecuteAsync(connection, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", ct);
        // Each step that is not recorded runs, not only those above the highest: steps are numbered in ranges
        // by the work that added them, so a lower number can arrive after a higher one has run.
        var applied = new HashSet<int>();
        await using (var command = SqlCommands.Create(connection, tx, "SELECT version FROM schema_version"))
        await using (var reader = await command.ExecuteReaderAsync(ct))
            while (await reader.ReadAsync(ct))
                applied.Add(Convert.ToInt32(reader.GetValue(0)));
        foreach (var migration in Migrations.Where(m => !applied.Contains(m.Version)).OrderBy(m => m.Version))
        {
            await ExecuteAsync(connection, tx, migration.Sql, ct);
            if (migration.Then is not null)
                await migration.Then(connection, tx, ct);
            await ExecuteAsync(connection, tx, "INSERT INTO schema_version (version) VALUES (@version)", ct, ("version", migration.Version));
        }
        await tx.CommitAsync(ct);
    }

    /// <summary>The highest schema version applied.</summary>
    public async Task<int> SchemaVersionAsync(CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        return Convert.ToInt32(await ScalarAsync(connection, null, "SELECT COALESCE(MAX(version), 0) FROM schema_version", ct));
    }

    public Task SubmitAsync(int kind, int rankType, string machine, float score, string? nickName, long reachedAt, CancellationToken ct) =>
        WriteAsync(async (write, token) =>
        {
            await LockDeviceAsync(write.Connection, write.Transaction, kind, rankType, machine, token);
            var normal = RankBucket.Normalise(score);
            var stored = await write.ScalarAsync(SelectBest, token, ("kind", kind), ("type", rankType), ("machine", machine));
            bool isNew = stored is null or DBNull;
            if (isNew || normal > Convert.ToSingle(stored))
            {
                await write.ExecuteAsync(StoreBest, token,
                    ("kind", kind), ("type", rankType), ("machine", machine), ("score", normal), ("at", reachedAt));
                if (!isNew)
                    await write.ExecuteAsync(CountOutOfBucket, token,
                        ("kind", kind), ("type", rankType), ("bucket", RankBucket.Of(Convert.ToSingle(stored))));
                await write.ExecuteAsync(CountIntoBucket, token, ("kind", kind), ("type", rankType), ("bucket", RankBucket.Of(normal)));
            }
            if (nickName is not null)
                await write.ExecuteAsync(SubmitNickName, token, ("kind", kind), ("machine", machine), ("nick", nickName));
            return true;
        }, ct);

    public Task<RankingSnapshot> GetRankingAsync(int kind, int rankType, string machine, int top, CancellationToken ct) =>
        ReadAsync((read, token) => RankingAsync(read, kind, rankType, machine, top, token), ct);

    private static async Task<RankingSnapshot> RankingAsync(SqlScope read, int kind, int rankType, string machine, int top, CancellationToken ct)
    {
        var entries = new List<RankingEntry>(Math.Min(top, 128));
        await using (var reader = await read.ReaderAsync(SelectTop, ct, ("kind", kind), ("type", rankType), ("top", top)))
        {
            while (await reader.ReadAsync(ct))
                entries.Add(new RankingEntry(reader.GetString(0), Convert.ToSingle(reader.GetValue(1)),
                    reader.IsDBNull(2) ? null : reader.GetString(2), reader.IsDBNull(3) ? 0 : Convert.ToInt32(reader.GetValue(3))));
        }

        int ownRank = 0;
        float ownScore = 0;
        long ownAt = 0;
        bool hasBest = false;
        await using (var reader = await read.ReaderAsync(SelectOwnBest, ct, ("kind", kind), ("type", rankType), ("machine", machine)))
        {
            if (await reader.ReadAsync(ct))
            {
                hasBest = true;
                ownScore = Convert.ToSingle(reader.GetValue(0));
                ownAt = Convert.ToInt64(reader.GetValue(1));
            }
        }
        if (hasBest)
        {
            var bucket = RankBucket.Of(ownScore);
            var ahead = await read.ScalarAsync(CountAhead, ct, ("kind", kind), ("type", rankType), ("bucket", bucket),
                ("score", ownScore), ("upper", RankBucket.UpperBound(bucket)), ("at", ownAt), ("machine", machine));
            ownRank = checked((int)Convert.ToInt64(ahead) + 1);
        }

        string? ownNick = null;
        int ownCountry = 0;
        await using (var reader = await read.ReaderAsync(SelectProfile, ct, ("kind", kind), ("machine", machine)))
        {
            if (await reader.ReadAsync(ct))
            {
                ownNick = reader.IsDBNull(0) ? null : reader.GetString(0);
                ownCountry = Convert.ToInt32(reader.GetValue(1));
            }
        }
        return new RankingSnapshot(entries, ownRank, ownScore, ownNick, ownCountry);
    }

    public Task<int> SetCountryAsync(int kind, string machine, int country, CancellationToken ct) =>
        WriteAsync(async (write, token) =>
            Convert.ToInt32(await write.ScalarAsync(UpsertCountry, token, ("kind", kind), ("machine", machine), ("country", country))), ct);

    public Task<string?> SetNickNameAsync(int kind, string machine, string nickName, CancellationToken ct) =>
        WriteAsync(async (write, token) =>
            await write.ScalarAsync(UpsertNickName, token, ("kind", kind), ("machine", machine), ("nick", nickName)) as string, ct);

    private static async Task BackfillBucketsAsync(DbConnection connection, DbTransaction tx, CancellationToken ct)
    {
        var counts = new Dictionary<(int Kind, int Type, int Bucket), long>();
        await using (var command = SqlCommands.Create(connection, tx, "SELECT kind, rank_type, score FROM bests"))
        await using (var reader = await command.ExecuteReaderAsync(ct))
        {
            while (await reader.ReadAsync(ct))
            {
                var key = (Convert.ToInt32(reader.GetValue(0)), Convert.ToInt32(reader.GetValue(1)), RankBucket.Of(Convert.ToSingle(reader.GetValue(2))));
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        }
        foreach (var ((k, t, b), n) in counts)
            await ExecuteAsync(connection, tx, "INSERT INTO rank_buckets (kind, rank_type, bucket, n) VALUES (@kind, @type, @bucket, @n)", ct,
                ("kind", k), ("type", t), ("bucket", b), ("n", n));
    }

    protected static async Task ExecuteAsync(DbConnection connection, DbTransaction? tx, string sql, CancellationToken ct, params (string Name, object Value)[] parameters)
    {
        await using var command = SqlCommands.Create(connection, tx, sql, parameters);
        await command.ExecuteNonQueryAsync(ct);
    }

    protected static async Task<object?> ScalarAsync(DbConnection connection, DbTransaction? tx, string sql, CancellationToken ct, params (string Name, object Value)[] parameters)
    {
        await using var command = SqlCommands.Create(connection, tx, sql, parameters);
        return await command.ExecuteScalarAsync(ct);
    }
}
