using System.Data.Common;
using System.Text.RegularExpressions;

namespace Server.Races;

/// <summary>
/// The race store's SQL, the same for SQLite and PostgreSQL: row-value comparisons walk the board indexes from
/// the asking device's entry, and every write is one transaction whose conditional statements decide alone
/// (a second copy of a tape inserts nothing; the real-time rule is the update's own condition).
/// </summary>
public abstract class SqlRaceStore : IRaceStore
{
    // The tape's hash is its key: the same race sent twice is stored and counted once.
    private const string InsertTape =
        "INSERT INTO race_tapes (tape_hash, device, level, won, gold, race_seconds, game_seconds, received_at) " +
        "VALUES (@hash, @device, @level, @won, @gold, @seconds, @game, @now) ON CONFLICT (tape_hash) DO NOTHING";

    // A device's clock starts with its first verified race.
    private const string EnsureDevice =
        "INSERT INTO race_devices (device, first_at, game_seconds, gold, gold_at) VALUES (@device, @now, 0, 0, @now) " +
        "ON CONFLICT (device) DO NOTHING";

    // The real-time rule: counted game time may not run ahead of the wall clock since the first race (plus the allowance).
    private const string CountGold =
        "UPDATE race_devices SET game_seconds = game_seconds + @game, gold = gold + @gold, " +
        "gold_at = CASE WHEN @gold > 0 THEN @now ELSE gold_at END " +
        "WHERE device = @device AND game_seconds + @game <= (@now - first_at) / 1000.0 + @allowance";

    // Only a faster time replaces a best; an equal one keeps the earlier time, so ties go to who reached it first.
    private const string KeepBest =
        "INSERT INTO race_bests (level, device, seconds, reached_at) VALUES (@level, @device, @seconds, @now) " +
        "ON CONFLICT (level, device) DO UPDATE SET seconds = excluded.seconds, reached_at = excluded.reached_at " +
        "WHERE excluded.seconds < race_bests.seconds";

    private const string TimeTop =
        "SELECT device, seconds, reached_at FROM race_bests WHERE level = @level ORDER BY seconds, reached_at, device LIMIT @n";
    private const string TimeOwn = "SELECT seconds, reached_at FROM race_bests WHERE level = @level AND device = @device";
    private const string TimeBetter =
        "SELECT count(*) FROM race_bests WHERE level = @level AND (seconds, reached_at, device) < (@value, @at, @device)";
    private const string TimeBefore =
        "SELECT device, seconds, reached_at FROM race_bests WHERE level = @level AND (seconds, reached_at, device) < (@value, @at, @device) " +
        "ORDER BY seconds DESC, reached_at DESC, device DESC LIMIT @n";
    private const string TimeAfter =
        "SELECT device, seconds, reached_at FROM race_bests WHERE level = @level AND (seconds, reached_at, device) > (@value, @at, @device) " +
        "ORDER BY seconds, reached_at, device LIMIT @n";
    private const string TimeCount = "SELECT count(*) FROM race_bests WHERE level = @level";

    // Gold ranks high first, so "better" is more gold, or as much reached earlier.
    private const string GoldTop =
        "SELECT device, gold, gold_at FROM race_devices WHERE gold > 0 ORDER BY gold DESC, gold_at, device LIMIT @n";
    private const string GoldOwn = "SELECT gold, gold_at FROM race_devices WHERE device = @device AND gold > 0";
    private const string GoldBetter =
        "SELECT (SELECT count(*) FROM race_devices WHERE gold > @value) + " +
        "(SELECT count(*) FROM race_devices WHERE gold = @value AND (gold_at, device) < (@at, @device))";
    private const string GoldBefore =
        "SELECT device, gold, gold_at FROM race_devices WHERE gold > @value OR (gold = @value AND (gold_at, device) < (@at, @device)) " +
        "ORDER BY gold, gold_at DESC, device DESC LIMIT @n";
    private const string GoldAfter =
        "SELECT device, gold, gold_at FROM race_devices WHERE gold > 0 AND (gold < @value OR (gold = @value AND (gold_at, device) > (@at, @device))) " +
        "ORDER BY gold DESC, gold_at, device LIMIT @n";
    private const string GoldCount = "SELECT count(*) FROM race_devices WHERE gold > 0";

    private const string InsertRefusal =
        "INSERT INTO race_refusals (device, level, code, reason, received_at) VALUES (@device, @level, @code, @reason, @now)";
    private const string LatestRefusals =
        "SELECT id, device, level, code, reason, received_at FROM race_refusals ORDER BY id DESC LIMIT @n";

    /// <summary>The schema steps in version order (numbered from 30; the race store keeps its own version table).</summary>
    protected abstract IReadOnlyList<(int Version, string Sql)> Migrations { get; }

    protected abstract Task<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>Runs <paramref name="work"/> in a write transaction, one writer at a time where the database wants it.</summary>
    protected abstract Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct);

    /// <summary>Keeps other processes out of the migration under way (inside its transaction).</summary>
    protected abstract Task LockForMigrationAsync(DbConnection connection, DbTransaction tx, CancellationToken ct);

    public async Task MigrateAsync(CancellationToken ct)
    {
        await WriteAsync(async (connection, tx) =>
        {
            await LockForMigrationAsync(connection, tx, ct);
            await ExecuteAsync(connection, tx, "CREATE TABLE IF NOT EXISTS race_schema_version (version INTEGER NOT NULL)", ct);
            var current = Convert.ToInt32(await ScalarAsync(connection, tx, "SELECT COALESCE(MAX(version), 0) FROM race_schema_version", ct));
            foreach (var (version, sql) in Migrations.Where(m => m.Version > current).OrderBy(m => m.Version))
            {
                await ExecuteAsync(connection, tx, sql, ct);
                await ExecuteAsync(connection, tx, "INSERT INTO race_schema_version (version) VALUES (@version)", ct, ("version", version));
            }
            return 0;
        }, ct);
    }

    public Task<RecordOutcome> RecordAsync(VerifiedRace race, double allowanceSeconds, CancellationToken ct) =>
        WriteAsync(async (connection, tx) =>
        {
            (string, object)[] p =
            [
                ("hash", race.TapeHash), ("device", race.Device), ("level", race.Level), ("won", race.Won ? 1 : 0),
                ("gold", race.Gold), ("seconds", (double)race.RaceSeconds), ("game", race.GameSeconds), ("now", race.ReceivedAt),
                ("allowance", allowanceSeconds),
            ];
            if (await ExecuteAsync(connection, tx, InsertTape, ct, p) == 0)
                return new RecordOutcome(true, false, false);
            await ExecuteAsync(connection, tx, EnsureDevice, ct, p);
            var counted = await ExecuteAsync(connection, tx, CountGold, ct, p) == 1;
            var best = race.Won && await ExecuteAsync(connection, tx, KeepBest, ct, p) == 1;
            return new RecordOutcome(false, counted, best);
        }, ct);

    public Task<RaceBoard> TimeBoardAsync(int level, string device, int top, int around, CancellationToken ct) =>
        BoardAsync(new BoardSql(TimeTop, TimeOwn, TimeBetter, TimeBefore, TimeAfter, TimeCount), device, top, around, ("level", level), ct);

    public Task<RaceBoard> GoldBoardAsync(string device, int top, int around, CancellationToken ct) =>
        BoardAsync(new BoardSql(GoldTop, GoldOwn, GoldBetter, GoldBefore, GoldAfter, GoldCount), device, top, around, ("level", 0), ct);

    private sealed record BoardSql(string Top, string Own, string Better, string Before, string After, string Count);

    private async Task<RaceBoard> BoardAsync(BoardSql sql, string device, int top, int around, (string, object) level, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var tx = await connection.BeginTransactionAsync(ct);
        var topList = await EntriesAsync(connection, tx, sql.Top, 1, 1, ct, level, ("n", top));
        var entries = Convert.ToInt64(await ScalarAsync(connection, tx, sql.Count, ct, level));
        BoardEntry? own = null;
        List<BoardEntry> near = [];
        await using (var command = Command(connection, tx, sql.Own, level, ("device", device)))
        await using (var reader = await command.ExecuteReaderAsync(ct))
        {
            if (await reader.ReadAsync(ct))
                own = new BoardEntry(0, device, reader.GetDouble(0), reader.GetInt64(1));
        }
        if (own is not null)
        {
            (string, object)[] at = [level, ("value", own.Value), ("at", own.ReachedAt), ("device", device), ("n", around)];
            var rank = 1 + Convert.ToInt64(await ScalarAsync(connection, tx, sql.Better, ct, at));
            own = own with { Rank = rank };
            var before = await EntriesAsync(connection, tx, sql.Before, rank - 1, -1, ct, at);
            before.Reverse();
            near = [.. before, own, .. await EntriesAsync(connection, tx, sql.After, rank + 1, 1, ct, at)];
        }
        await tx.CommitAsync(ct);
        return new RaceBoard(topList, own, near, entries);
    }

    private static async Task<List<BoardEntry>> EntriesAsync(DbConnection connection, DbTransaction tx, string sql, long firstRank, int step,
        CancellationToken ct, params (string, object)[] parameters)
    {
        var list = new List<BoardEntry>();
        await using var command = Command(connection, tx, sql, parameters);
        await using var reader = await command.ExecuteReaderAsync(ct);
        var rank = firstRank;
        while (await reader.ReadAsync(ct))
        {
            list.Add(new BoardEntry(rank, reader.GetString(0), reader.GetDouble(1), reader.GetInt64(2)));
            rank += step;
        }
        return list;
    }

    public Task RefuseAsync(RefusedTape refused, CancellationToken ct) =>
        WriteAsync((connection, tx) => ExecuteAsync(connection, tx, InsertRefusal, ct,
            ("device", refused.Device), ("level", refused.Level), ("code", refused.Code), ("reason", refused.Reason), ("now", refused.ReceivedAt)), ct);

    public async Task<IReadOnlyList<RefusedTape>> RefusedAsync(int count, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null, LatestRefusals, ("n", count));
        await using var reader = await command.ExecuteReaderAsync(ct);
        var list = new List<RefusedTape>();
        while (await reader.ReadAsync(ct))
            list.Add(new RefusedTape(reader.GetInt64(0), reader.GetString(1), reader.GetInt32(2), reader.GetString(3), reader.GetString(4), reader.GetInt64(5)));
        return list;
    }

    public abstract ValueTask DisposeAsync();

    protected static DbCommand Command(DbConnection connection, DbTransaction? tx, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = tx;
        foreach (var (name, value) in parameters)
        {
            if (!Regex.IsMatch(sql, "@" + name + @"\b"))
                continue;
            var p = command.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            command.Parameters.Add(p);
        }
        return command;
    }

    protected static async Task<int> ExecuteAsync(DbConnection connection, DbTransaction? tx, string sql, CancellationToken ct, params (string, object)[] parameters)
    {
        await using var command = Command(connection, tx, sql, parameters);
        return await command.ExecuteNonQueryAsync(ct);
    }

    protected static async Task<object?> ScalarAsync(DbConnection connection, DbTransaction? tx, string sql, CancellationToken ct, params (string, object)[] parameters)
    {
        await using var command = Command(connection, tx, sql, parameters);
        return await command.ExecuteScalarAsync(ct);
    }
}
