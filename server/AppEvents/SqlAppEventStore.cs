using System.Data;
using System.Data.Common;
using System.Text.Json;
using OxBasic.Wire;
using OxBasic.Wire.AppEvents;
using Server.Storage;

namespace Server.AppEvents;

/// <summary>
/// The app-event queries in the SQL that SQLite and PostgreSQL share; every value travels as a parameter.
/// Subclasses open connections, name their migrations and serialise concurrent migrators.
/// </summary>
public abstract class SqlAppEventStore : IAppEventStore
{
    private const string Insert =
        "INSERT INTO app_events (id, kind, name, logged_at, received_at, session, device, value_to_sum, amount, currency, parameters, level) " +
        "VALUES (@id, @kind, @name, @logged, @received, @session, @device, @sum, @amount, @currency, @parameters, @level) " +
        "ON CONFLICT (id) DO NOTHING";

    private const string Funnel =
        "SELECT level, SUM(CASE WHEN name = @start THEN 1 ELSE 0 END), SUM(CASE WHEN name = @finish THEN 1 ELSE 0 END) " +
        "FROM app_events WHERE level IS NOT NULL GROUP BY level ORDER BY level";

    private const string SelectByName =
        "SELECT id, kind, name, logged_at, session, device, value_to_sum, amount, currency, parameters " +
        "FROM app_events WHERE name = @name ORDER BY logged_at, id";

    // A range on the name index: the names that start with the prefix, within the logging times.
    private const string CountNames =
        "SELECT name, COUNT(*) FROM app_events WHERE name >= @prefix AND name < @end AND logged_at >= @from AND logged_at < @to " +
        "GROUP BY name ORDER BY name";

    // In the order of the insert's values, typed up front: a parameter that starts out null would leave
    // PostgreSQL to guess its type.
    private static readonly (string Name, DbType Type)[] InsertParameters =
    [
        ("id", DbType.String), ("kind", DbType.String), ("name", DbType.String), ("logged", DbType.Int64), ("received", DbType.Int64),
        ("session", DbType.String), ("device", DbType.String), ("sum", DbType.Double), ("amount", DbType.Double),
        ("currency", DbType.String), ("parameters", DbType.String), ("level", DbType.Int32),
    ];

    /// <summary>Names of the level events the funnel counts.</summary>
    public const string StartEvent = "GameStart";
    public const string FinishEvent = "GameFinish";

    /// <summary>The schema steps in version order.</summary>
    protected abstract IReadOnlyList<(int Version, string Sql)> Migrations { get; }

    protected abstract Task<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>Waits for this process's turn to write, where the database needs one; disposing the result ends it.</summary>
    protected virtual ValueTask<IDisposable?> EnterWriteAsync(CancellationToken ct) => ValueTask.FromResult<IDisposable?>(null);

    /// <summary>A transaction that writes; on SQLite it takes the write lock at once.</summary>
    protected abstract ValueTask<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken ct);

    /// <summary>Holds other migrators off until <paramref name="transaction"/> ends.</summary>
    protected abstract Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct);

    /// <summary>Work outside any transaction before migrating (SQLite's journal mode).</summary>
    protected virtual Task PrepareAsync(DbConnection connection, CancellationToken ct) => Task.CompletedTask;

    public async Task MigrateAsync(CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await PrepareAsync(connection, ct);
        await using var tx = await BeginWriteAsync(connection, ct);
        await LockForMigrationAsync(connection, tx, ct);
        await ExecuteAsync(SqlCommands.Create(connection, tx, "CREATE TABLE IF NOT EXISTS app_event_schema_version (version INTEGER NOT NULL)"), ct);
        // Each step that is not recorded runs, not only those above the highest: steps are numbered in ranges
        // by the work that added them, so a lower number can arrive after a higher one has run.
        var applied = new HashSet<int>();
        await using (var read = SqlCommands.Create(connection, tx, "SELECT version FROM app_event_schema_version"))
        await using (var reader = await read.ExecuteReaderAsync(ct))
            while (await reader.ReadAsync(ct))
                applied.Add(Convert.ToInt32(reader.GetValue(0)));
        foreach (var (version, sql) in Migrations.Where(m => !applied.Contains(m.Version)).OrderBy(m => m.Version))
        {
            await ExecuteAsync(SqlCommands.Create(connection, tx, sql), ct);
            await ExecuteAsync(SqlCommands.Create(connection, tx, "INSERT INTO app_event_schema_version (version) VALUES (@version)", ("version", version)), ct);
        }
        await tx.CommitAsync(ct);
    }

    public async Task<int> StoreAsync(IReadOnlyList<ReceivedEvent> events, CancellationToken ct)
    {
        // Opening (and its pragmas) needs no turn; only the transaction does.
        await using var connection = await OpenAsync(ct);
        using var gate = await EnterWriteAsync(ct);
        await using var tx = await BeginWriteAsync(connection, ct);
        var stored = 0;
        await using var insert = SqlCommands.Create(connection, tx, Insert);
        var p = new DbParameter[InsertParameters.Length];
        for (var i = 0; i < p.Length; i++)
        {
            p[i] = insert.CreateParameter();
            p[i].ParameterName = InsertParameters[i].Name;
            p[i].DbType = InsertParameters[i].Type;
            insert.Parameters.Add(p[i]);
        }
        foreach (var received in events)
        {
            var e = received.Item;
            p[0].Value = e.id;
            p[1].Value = e.kind;
            p[2].Value = e.name;
            p[3].Value = e.time;
            p[4].Value = received.ReceivedAt;
            p[5].Value = e.session;
            p[6].Value = received.MaskedDevice;
            p[7].Value = (object?)e.valueToSum ?? DBNull.Value;
            p[8].Value = (object?)e.amount ?? DBNull.Value;
            p[9].Value = (object?)e.currency ?? DBNull.Value;
            p[10].Value = e.parameters is null ? DBNull.Value : JsonSerializer.Serialize(e.parameters, WireJson.Options);
            p[11].Value = (object?)received.Level ?? DBNull.Value;
            var isNew = await insert.ExecuteNonQueryAsync(ct);
            stored += isNew;
            if (isNew > 0)
                await LevelRollup.AddAsync(connection, tx, received, ct);
        }
        await tx.CommitAsync(ct);
        return stored;
    }

    public async Task<List<LevelFunnelRow>> LevelFunnelAsync(CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = SqlCommands.Create(connection, null, Funnel, ("start", StartEvent), ("finish", FinishEvent));
        await using var reader = await command.ExecuteReaderAsync(ct);
        var rows = new List<LevelFunnelRow>();
        while (await reader.ReadAsync(ct))
        {
            var started = Convert.ToInt64(reader.GetValue(1));
            var finished = Convert.ToInt64(reader.GetValue(2));
            rows.Add(new LevelFunnelRow
            {
                level = Convert.ToInt32(reader.GetValue(0)),
                started = started,
                finished = finished,
                finishedShare = started == 0 ? null : (double)finished / started,
            });
        }
        return rows;
    }

    public async Task<List<LevelPeriodRow>> LevelPeriodAsync(long fromDay, long toDay, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        return await LevelRollup.ReadAsync(connection, fromDay, toDay, ct);
    }

    public async Task<List<(string Name, long Count)>> CountByNameAsync(string prefix, long fromMs, long toMs, CancellationToken ct)
    {
        ArgumentException.ThrowIfNullOrEmpty(prefix);
        var end = prefix[..^1] + (char)(prefix[^1] + 1);
        await using var connection = await OpenAsync(ct);
        await using var command = SqlCommands.Create(connection, null, CountNames, ("prefix", prefix), ("end", end), ("from", fromMs), ("to", toMs));
        await using var reader = await command.ExecuteReaderAsync(ct);
        var counts = new List<(string, long)>();
        while (await reader.ReadAsync(ct))
            counts.Add((reader.GetString(0), Convert.ToInt64(reader.GetValue(1))));
        return counts;
    }

    public async Task<List<AppEventItem>> ReadAsync(string name, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = SqlCommands.Create(connection, null, SelectByName, ("name", name));
        await using var reader = await command.ExecuteReaderAsync(ct);
        var items = new List<AppEventItem>();
        while (await reader.ReadAsync(ct))
        {
            items.Add(new AppEventItem
            {
                id = reader.GetString(0),
                kind = reader.GetString(1),
                name = reader.GetString(2),
                time = Convert.ToInt64(reader.GetValue(3)),
                session = reader.GetString(4),
                device = reader.GetString(5),
                valueToSum = reader.IsDBNull(6) ? null : Convert.ToDouble(reader.GetValue(6)),
                amount = reader.IsDBNull(7) ? null : Convert.ToDouble(reader.GetValue(7)),
                currency = reader.IsDBNull(8) ? null : reader.GetString(8),
                parameters = reader.IsDBNull(9) ? null : JsonSerializer.Deserialize<Dictionary<string, string>>(reader.GetString(9), WireJson.Options),
            });
        }
        return items;
    }

    private static async Task ExecuteAsync(DbCommand command, CancellationToken ct)
    {
        await using (command)
            await command.ExecuteNonQueryAsync(ct);
    }
}
