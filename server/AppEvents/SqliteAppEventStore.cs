using Server.Storage;

namespace Server.AppEvents;

/// <summary>The app events in the server's SQLite file, in WAL mode.</summary>
public sealed class SqliteAppEventStore : SqlAppEventStore
{
    private static readonly Migration[] Steps =
    [
        new(1,
            "CREATE TABLE app_events (id TEXT NOT NULL PRIMARY KEY, kind TEXT NOT NULL, name TEXT NOT NULL, " +
            "logged_at INTEGER NOT NULL, received_at INTEGER NOT NULL, session TEXT NOT NULL, device TEXT NOT NULL, " +
            "value_to_sum REAL, amount REAL, currency TEXT, parameters TEXT, level INTEGER);" +
            "CREATE INDEX app_events_level ON app_events (level, name) WHERE level IS NOT NULL;" +
            "CREATE INDEX app_events_name ON app_events (name, logged_at);"),
        new(20, LevelRollup.Migration),
    ];

    /// <summary>A store on the file at <paramref name="databasePath"/>, with a database of its own.</summary>
    /// <param name="writeGate">The gate of every writer of this file; a gate of its own when null.</param>
    public SqliteAppEventStore(string databasePath, SqliteWriteGate? writeGate = null)
        : base(new SqliteDatabase(databasePath, writeGate), ownsDatabase: true)
    {
    }

    /// <summary>A store on a database the process shares between its stores (and disposes itself).</summary>
    public SqliteAppEventStore(SqliteDatabase database)
        : base(database, ownsDatabase: false)
    {
    }

    protected override IReadOnlyList<Migration> Migrations => Steps;
}
