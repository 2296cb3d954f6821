using Server.Storage;

namespace Server.AppEvents;

/// <summary>The app events in the server's PostgreSQL database.</summary>
public sealed class PostgresAppEventStore : SqlAppEventStore
{
    private static readonly Migration[] Steps =
    [
        new(1,
            "CREATE TABLE app_events (id text COLLATE \"C\" NOT NULL PRIMARY KEY, kind text NOT NULL, name text COLLATE \"C\" NOT NULL, " +
            "logged_at bigint NOT NULL, received_at bigint NOT NULL, session text NOT NULL, device text NOT NULL, " +
            "value_to_sum double precision, amount double precision, currency text, parameters text, level integer);" +
            "CREATE INDEX app_events_level ON app_events (level, name) WHERE level IS NOT NULL;" +
            "CREATE INDEX app_events_name ON app_events (name, logged_at);"),
        new(20, LevelRollup.Migration),
    ];

    /// <summary>A store on the database of <paramref name="connectionString"/>, with a connection pool of its own.</summary>
    public PostgresAppEventStore(string connectionString)
        : base(new PostgresDatabase(connectionString), ownsDatabase: true)
    {
    }

    /// <summary>A store on a database the process shares between its stores (and disposes itself).</summary>
    public PostgresAppEventStore(PostgresDatabase database)
        : base(database, ownsDatabase: false)
    {
    }

    protected override IReadOnlyList<Migration> Migrations => Steps;
}
