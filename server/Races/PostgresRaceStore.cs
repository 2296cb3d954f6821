using Server.Storage;

namespace Server.Races;

/// <summary>The race store for several server processes on one PostgreSQL database.</summary>
public sealed class PostgresRaceStore : SqlRaceStore
{
    private static readonly Migration[] Steps =
    [
        new(30,
            "CREATE TABLE race_tapes (tape_hash text COLLATE \"C\" PRIMARY KEY, device text COLLATE \"C\" NOT NULL, level integer NOT NULL, " +
            "won integer NOT NULL, gold integer NOT NULL, race_seconds double precision NOT NULL, game_seconds double precision NOT NULL, " +
            "received_at bigint NOT NULL);" +
            "CREATE TABLE race_bests (level integer NOT NULL, device text COLLATE \"C\" NOT NULL, seconds double precision NOT NULL, " +
            "reached_at bigint NOT NULL, PRIMARY KEY (level, device));" +
            "CREATE INDEX race_bests_order ON race_bests (level, seconds, reached_at, device);" +
            "CREATE TABLE race_devices (device text COLLATE \"C\" PRIMARY KEY, first_at bigint NOT NULL, game_seconds double precision NOT NULL, " +
            "gold bigint NOT NULL, gold_at bigint NOT NULL);" +
            "CREATE INDEX race_gold_order ON race_devices (gold, gold_at, device);" +
            "CREATE TABLE race_refusals (id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY, device text NOT NULL, level integer NOT NULL, " +
            "code text NOT NULL, reason text NOT NULL, received_at bigint NOT NULL);"),
        TimeCounts,
        // The boards leave out hidden devices: the table is the dashboard's, made by whichever store migrates first.
        new(32, Dashboard.Storage.HiddenDevicesSchema.Postgres),
        GoldCounts.Step,
    ];

    /// <summary>A store on the database of <paramref name="connectionString"/>, with a connection pool of its own.</summary>
    public PostgresRaceStore(string connectionString)
        : base(new PostgresDatabase(connectionString), ownsDatabase: true)
    {
    }

    /// <summary>A store on a database the process shares between its stores (and disposes itself).</summary>
    public PostgresRaceStore(PostgresDatabase database)
        : base(database, ownsDatabase: false)
    {
    }

    protected override IReadOnlyList<Migration> Migrations => Steps;

    // Writers run side by side: two races of one device take turns from here to their commit.
    protected override string? LockDevice => "SELECT 1 FROM race_devices WHERE device = @device FOR UPDATE";
}
