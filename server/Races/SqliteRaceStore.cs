using Server.Storage;

namespace Server.Races;

/// <summary>The race store in the server's SQLite file, beside the studio's tables, written through the file's one writer.</summary>
public sealed class SqliteRaceStore : SqlRaceStore
{
    private static readonly Migration[] Steps =
    [
        new(30,
            "CREATE TABLE race_tapes (tape_hash TEXT PRIMARY KEY, device TEXT NOT NULL, level INTEGER NOT NULL, won INTEGER NOT NULL, " +
            "gold INTEGER NOT NULL, race_seconds REAL NOT NULL, game_seconds REAL NOT NULL, received_at INTEGER NOT NULL);" +
            "CREATE TABLE race_bests (level INTEGER NOT NULL, device TEXT NOT NULL, seconds REAL NOT NULL, reached_at INTEGER NOT NULL, " +
            "PRIMARY KEY (level, device));" +
            "CREATE INDEX race_bests_order ON race_bests (level, seconds, reached_at, device);" +
            "CREATE TABLE race_devices (device TEXT PRIMARY KEY, first_at INTEGER NOT NULL, game_seconds REAL NOT NULL, " +
            "gold INTEGER NOT NULL, gold_at INTEGER NOT NULL);" +
            "CREATE INDEX race_gold_order ON race_devices (gold, gold_at, device);" +
            "CREATE TABLE race_refusals (id INTEGER PRIMARY KEY AUTOINCREMENT, device TEXT NOT NULL, level INTEGER NOT NULL, " +
            "code TEXT NOT NULL, reason TEXT NOT NULL, received_at INTEGER NOT NULL);"),
        TimeCounts,
        // The boards leave out hidden devices: the table is the dashboard's, made by whichever store migrates first.
        new(32, Dashboard.Storage.HiddenDevicesSchema.Sqlite),
        GoldCounts.Step,
    ];

    /// <summary>A store on the file at <paramref name="databasePath"/>, with a database of its own.</summary>
    public SqliteRaceStore(string databasePath)
        : base(new SqliteDatabase(databasePath), ownsDatabase: true)
    {
    }

    /// <summary>A store on a database the process shares between its stores (and disposes itself).</summary>
    public SqliteRaceStore(SqliteDatabase database)
        : base(database, ownsDatabase: false)
    {
    }

    protected override IReadOnlyList<Migration> Migrations => Steps;

    // The file has one writer, which runs one write at a time.
    protected override string? LockDevice => null;
}
