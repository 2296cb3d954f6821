/*
 * Supplies SqlDashboardStore with the SQLite form of its schema: the base class takes the
 * database, and the Migrations override hands it the numbered steps. The single step creates the
 * staff accounts, sessions, audit trail and configuration versions, then appends the table text
 * held in HiddenDevicesSchema.
 */
using Server.Storage;

namespace Server.Dashboard.Storage;

/// <summary>The dashboard's tables in the server's SQLite file.</summary>
public sealed class SqliteDashboardStore(SqliteDatabase database) : SqlDashboardStore(database)
{
    /// <summary>
    /// The statements are joined into one string, so each needs its own semicolon. AUTOINCREMENT
    /// stops the id of a deleted row from being reused.
    /// </summary>
    private static readonly Migration[] Steps =
    [
        new(1,
            "CREATE TABLE staff (name TEXT NOT NULL PRIMARY KEY, salt BLOB NOT NULL, hash BLOB NOT NULL, " +
            "iterations INTEGER NOT NULL, updated_at INTEGER NOT NULL);" +
            "CREATE TABLE staff_sessions (token_hash TEXT NOT NULL PRIMARY KEY, admin TEXT NOT NULL, form_token TEXT NOT NULL, " +
            "created_at INTEGER NOT NULL, expires_at INTEGER NOT NULL);" +
            "CREATE TABLE staff_audit (id INTEGER PRIMARY KEY AUTOINCREMENT, at INTEGER NOT NULL, admin TEXT NOT NULL, " +
            "action TEXT NOT NULL, target TEXT NOT NULL, detail TEXT);" +
            "CREATE INDEX staff_audit_at ON staff_audit (at);" +
            "CREATE TABLE ad_config_versions (id INTEGER PRIMARY KEY AUTOINCREMENT, document TEXT NOT NULL, " +
            "saved_at INTEGER NOT NULL, admin TEXT NOT NULL, body TEXT NOT NULL);" +
            "CREATE INDEX ad_config_versions_document ON ad_config_versions (document, id);" +
            HiddenDevicesSchema.Sqlite + ";"),
    ];

    protected override IReadOnlyList<Migration> Migrations => Steps;
}
