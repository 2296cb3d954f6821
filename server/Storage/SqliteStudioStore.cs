namespace Server.Storage;

/// <summary>The default store: one SQLite file in the data folder, in WAL mode.</summary>
public sealed class SqliteStudioStore : SqlStudioStore
{
    public const string FileName = "studio.db";

    private static readonly Migration[] Steps =
    [
        new(1,
            "CREATE TABLE players (kind INTEGER NOT NULL, machine TEXT NOT NULL, nickname TEXT, " +
            "country INTEGER NOT NULL DEFAULT 0, PRIMARY KEY (kind, machine));" +
            "CREATE TABLE bests (kind INTEGER NOT NULL, rank_type INTEGER NOT NULL, machine TEXT NOT NULL, " +
            "score REAL NOT NULL, reached_at INTEGER NOT NULL, PRIMARY KEY (kind, rank_type, machine));" +
            "CREATE INDEX bests_order ON bests (kind, rank_type, score DESC, reached_at, machine);"),
        BucketCounts,
        FineAndTieCounts,
        BoardVersions,
        BoardFloors,
        new(20, Server.Dashboard.Storage.HiddenDevicesSchema.Sqlite),
    ];

    /// <summary>A store on the file at <paramref name="databasePath"/>, with a database of its own.</summary>
    /// <param name="writeGate">The gate of every writer of this file; a gate of its own when null.</param>
    public SqliteStudioStore(string databasePath, SqliteWriteGate? writeGate = null)
        : base(new SqliteDatabase(databasePath, writeGate), ownsDatabase: true)
    {
    }

    /// <summary>A store on a database the process shares between its stores (and disposes itself).</summary>
    public SqliteStudioStore(SqliteDatabase database)
        : base(database, ownsDatabase: false)
    {
    }

    protected override IReadOnlyList<Migration> Migrations => Steps;
}
