/*
 * Writes batches of app events to one table and reads them back as a per-level funnel, as counts
 * per name or as the full events of one name. A subclass supplies the database and the migration
 * steps, and MigrateAsync has to run before the other operations because it creates their table.
 * Each operation hands a delegate to the database's WriteAsync or ReadAsync and works through the
 * handle it receives. Storing also feeds newly inserted level events to LevelRollup, which
 * LevelPeriodAsync reads from.
 */
using System.Data;
using System.Data.Common;
using System.Text.Json;
using OxBasic.Wire;
using OxBasic.Wire.AppEvents;
using Server.Storage;

namespace Server.AppEvents;

/// <summary>
/// The app-event queries in the SQL that SQLite and PostgreSQL share; every value travels as a parameter.
/// The database the store runs on opens connections and runs the migrations that subclasses name.
/// </summary>
public abstract class SqlAppEventStore : IAppEventStore, IAsyncDisposable
{
    /// <summary>
    /// The conflict clause makes storing repeatable: an event whose id is already present changes
    /// nothing, the first copy stays, and the affected-row count is 0. StoreAsync relies on that
    /// count to tell new events from duplicates.
    /// </summary>
    private const string Insert =
        "INSERT INTO app_events (id, kind, name, logged_at, received_at, session, device, value_to_sum, amount, currency, parameters, level) " +
        "VALUES (@id, @kind, @name, @logged, @received, @session, @device, @sum, @amount, @currency, @parameters, @level) " +
        "ON CONFLICT (id) DO NOTHING";

    /// <summary>
    /// Groups the rows of every event that carries a level, whatever its name, so a level with
    /// neither a start nor a finish still gets a row with two zeros.
    /// </summary>
    private const string Funnel =
        "SELECT level, SUM(CASE WHEN name = @start THEN 1 ELSE 0 END), SUM(CASE WHEN name = @finish THEN 1 ELSE 0 END) " +
        "FROM app_events WHERE level IS NOT NULL GROUP BY level ORDER BY level";

    /// <summary>
    /// ReadAsync picks these columns by position, so a change to their order must be made there
    /// too. The id breaks ties between events logged at the same time, which keeps the order
    /// stable.
    /// </summary>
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

    /// <summary>The schema track of this store, beside the statistics store's.</summary>
    public const string VersionTable = "app_event_schema_version";

    /// <summary>
    /// False when several stores share one database: disposing one of them must leave it usable for
    /// the others.
    /// </summary>
    private readonly bool _ownsDatabase;

    /// <param name="database">The database to run on.</param>
    /// <param name="ownsDatabase">Whether disposing the store disposes the database too.</param>
    protected SqlAppEventStore(SqlDatabase database, bool ownsDatabase)
    {
        Database = database;
        _ownsDatabase = ownsDatabase;
    }

    /// <summary>The database this store runs on.</summary>
    public SqlDatabase Database { get; }

    /// <summary>The schema steps in version order.</summary>
    protected abstract IReadOnlyList<Migration> Migrations { get; }

    /// <summary>
    /// The separate version table lets this store's step numbers advance independently of other
    /// stores on the same database.
    /// </summary>
    public Task MigrateAsync(CancellationToken ct) => Database.MigrateAsync(VersionTable, Migrations, ct);

    /// <summary>Releases the database when the store owns it.</summary>
    public ValueTask DisposeAsync() => _ownsDatabase ? Database.DisposeAsync() : ValueTask.CompletedTask;

    /// <summary>
    /// Returns how many events were new, which is less than the batch size when some ids were
    /// already stored or occur twice in the batch. An empty batch returns 0.
    /// </summary>
    public Task<int> StoreAsync(IReadOnlyList<ReceivedEvent> events, CancellationToken ct) =>
        Database.WriteAsync(async (write, token) =>
        {
            var stored = 0;
            List<ReceivedEvent>? levelEvents = null;
            await using var insert = SqlCommands.Create(write.Connection, write.Transaction, Insert);
            // One command serves the whole batch: its parameters are created once and only their
            // values change per event. The array positions follow InsertParameters, so the
            // assignments in the loop must keep that order.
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
                // ADO.NET expects DBNull for an SQL NULL, so each optional value is translated
                // from a C# null.
                p[7].Value = (object?)e.valueToSum ?? DBNull.Value;
                p[8].Value = (object?)e.amount ?? DBNull.Value;
                p[9].Value = (object?)e.currency ?? DBNull.Value;
                // Stored as JSON text with the same options that ReadAsync uses to parse it; the
                // two must stay in step.
                p[10].Value = e.parameters is null ? DBNull.Value : JsonSerializer.Serialize(e.parameters, WireJson.Options);
                p[11].Value = (object?)received.Level ?? DBNull.Value;
                // 1 for an inserted row, 0 for an id already present.
                var isNew = await insert.ExecuteNonQueryAsync(token);
                stored += isNew;
                // Duplicates are kept out of the rollup, so sending a batch again does not count
                // its level events twice.
                if (isNew > 0 && received.Level is not null)
                    (levelEvents ??= []).Add(received);
            }
            // Runs through the same write handle as the inserts, after the last of them, and is
            // skipped when the batch brought no new level event.
            if (levelEvents is not null)
                await LevelRollup.AddAsync(write, levelEvents, token);
            return stored;
        }, ct);

    /// <summary>
    /// Returns one row per level in ascending order. With 8 starts and 6 finishes the share is
    /// 0.75; without any start it is null, which avoids a division by zero. Finishes are not
    /// matched to starts, so a share above 1 is possible.
    /// </summary>
    public Task<List<LevelFunnelRow>> LevelFunnelAsync(CancellationToken ct) => Database.ReadAsync(async (read, token) =>
    {
        await using var reader = await read.ReaderAsync(Funnel, token, ("start", StartEvent), ("finish", FinishEvent));
        var rows = new List<LevelFunnelRow>();
        while (await reader.ReadAsync(token))
        {
            // Converting from the raw value accepts whichever integer type the database's provider
            // returns for a sum.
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
    }, ct);

    /// <summary>
    /// The query itself lives in LevelRollup; the day bounds are passed through unchanged.
    /// </summary>
    public Task<List<LevelPeriodRow>> LevelPeriodAsync(long fromDay, long toDay, CancellationToken ct) =>
        Database.ReadAsync((read, token) => LevelRollup.ReadAsync(read, fromDay, toDay, token), ct);

    /// <summary>
    /// Counts events logged from fromMs up to but not including toMs. A name without events in that
    /// span is absent from the list rather than listed with 0.
    /// </summary>
    public Task<List<(string Name, long Count)>> CountByNameAsync(string prefix, long fromMs, long toMs, CancellationToken ct)
    {
        // An empty prefix has no last character to raise, so it is refused before the upper bound
        // is computed.
        ArgumentException.ThrowIfNullOrEmpty(prefix);
        // Raising the last character gives the first string past all those with the prefix: "Game"
        // becomes "Gamf", so "GameStart" falls inside the range and "Gamf" outside. This needs
        // names compared by character code, which is why the PostgreSQL column is declared with
        // the "C" collation.
        var end = prefix[..^1] + (char)(prefix[^1] + 1);
        return Database.ReadAsync(async (read, token) =>
        {
            await using var reader = await read.ReaderAsync(CountNames, token, ("prefix", prefix), ("end", end), ("from", fromMs), ("to", toMs));
            var counts = new List<(string, long)>();
            while (await reader.ReadAsync(token))
                counts.Add((reader.GetString(0), Convert.ToInt64(reader.GetValue(1))));
            return counts;
        }, ct);
    }

    /// <summary>
    /// Loads every event of the name into memory. The device comes back in the masked form it was
    /// stored in, and the level and receiving time are not part of the result.
    /// </summary>
    public Task<List<AppEventItem>> ReadAsync(string name, CancellationToken ct) => Database.ReadAsync(async (read, token) =>
    {
        await using var reader = await read.ReaderAsync(SelectByName, token, ("name", name));
        var items = new List<AppEventItem>();
        while (await reader.ReadAsync(token))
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
    }, ct);
}
