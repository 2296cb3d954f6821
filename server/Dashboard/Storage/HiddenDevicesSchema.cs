namespace Server.Dashboard.Storage;

/// <summary>
/// The hidden-devices table. The leaderboard's queries read it and the dashboard writes it, so whichever store
/// migrates first creates it, both in the same words.
/// </summary>
public static class HiddenDevicesSchema
{
    public const string Sqlite =
        "CREATE TABLE IF NOT EXISTS hidden_devices (kind INTEGER NOT NULL, machine TEXT NOT NULL, " +
        "hidden_by TEXT NOT NULL, hidden_at INTEGER NOT NULL, PRIMARY KEY (kind, machine))";

    // The same collation as the machine columns it is joined with.
    public const string Postgres =
        "CREATE TABLE IF NOT EXISTS hidden_devices (kind integer NOT NULL, machine text COLLATE \"C\" NOT NULL, " +
        "hidden_by text NOT NULL, hidden_at bigint NOT NULL, PRIMARY KEY (kind, machine))";
}
