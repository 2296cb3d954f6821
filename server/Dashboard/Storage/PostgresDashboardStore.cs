/*
 * Supplies the PostgreSQL table definitions for the dashboard, while the queries that run on them
 * are inherited from SqlDashboardStore. Column names here must match the ones those shared queries
 * use.
 */
using Server.Storage;

namespace Server.Dashboard.Storage;

/// <summary>The dashboard's tables in the server's PostgreSQL database.</summary>
public sealed class PostgresDashboardStore(PostgresDatabase database) : SqlDashboardStore(database)
{
    /// <summary>
    /// The staff tables use a plain CREATE, so this step must run only once per database. The
    /// hidden-devices table is created only if absent, because the leaderboard's store may have
    /// made it already.
    /// </summary>
    private static readonly Migration[] Steps =
    [
        new(1,
            "CREATE TABLE staff (name text NOT NULL PRIMARY KEY, salt bytea NOT NULL, hash bytea NOT NULL, " +
            "iterations integer NOT NULL, updated_at bigint NOT NULL);" +
            "CREATE TABLE staff_sessions (token_hash text NOT NULL PRIMARY KEY, admin text NOT NULL, form_token text NOT NULL, " +
            "created_at bigint NOT NULL, expires_at bigint NOT NULL);" +
            "CREATE TABLE staff_audit (id bigserial PRIMARY KEY, at bigint NOT NULL, admin text NOT NULL, " +
            "action text NOT NULL, target text NOT NULL, detail text);" +
            "CREATE INDEX staff_audit_at ON staff_audit (at);" +
            "CREATE TABLE ad_config_versions (id bigserial PRIMARY KEY, document text NOT NULL, " +
            "saved_at bigint NOT NULL, admin text NOT NULL, body text NOT NULL);" +
            "CREATE INDEX ad_config_versions_document ON ad_config_versions (document, id);" +
            HiddenDevicesSchema.Postgres + ";"),
    ];

    protected override IReadOnlyList<Migration> Migrations => Steps;
}
