/*
 * Runs the dashboard's reads and writes against one shared SqlDatabase. A typical method passes a
 * delegate to ReadAsync or WriteAsync, which supplies the scope the statements run on, and turns
 * the rows into records by column position, so the column order of a SELECT and the indexes in its
 * reader must change together. Hiding and restoring a device do more than their own table change:
 * they also raise the versions of the affected boards and add an audit entry. Times are passed in
 * by the callers and never read from the database clock.
 */
using Server.Storage;

namespace Server.Dashboard.Storage;

/// <summary>
/// The dashboard's queries in the SQL that SQLite and PostgreSQL share; every value travels as a parameter.
/// The database the store runs on opens connections and runs the migrations that subclasses name, on a
/// version track of the dashboard's own.
/// </summary>
public abstract class SqlDashboardStore : IDashboardStore
{
    /// <summary>
    /// One statement both creates and replaces: when the name is taken, excluded stands for the row
    /// that was about to be inserted, and its values overwrite the stored ones.
    /// </summary>
    private const string UpsertAdmin =
        "INSERT INTO staff (name, salt, hash, iterations, updated_at) VALUES (@name, @salt, @hash, @iterations, @at) " +
        "ON CONFLICT (name) DO UPDATE SET salt = excluded.salt, hash = excluded.hash, iterations = excluded.iterations, updated_at = excluded.updated_at";

    private const string SelectAdmin = "SELECT name, salt, hash, iterations, updated_at FROM staff WHERE name = @name";

    private const string AnyAdmin = "SELECT COUNT(*) FROM staff";

    // A password change ends the account's sessions: whoever knew the old one is signed out.
    private const string EndAdminSessions = "DELETE FROM staff_sessions WHERE admin = @name";

    // Sessions nobody signed out of are dropped when the next one starts, so the table holds only live ones.
    private const string DropExpiredSessions = "DELETE FROM staff_sessions WHERE expires_at <= @now";

    private const string InsertSession =
        "INSERT INTO staff_sessions (token_hash, admin, form_token, created_at, expires_at) VALUES (@hash, @admin, @form, @created, @expires)";

    /// <summary>
    /// The comparison is strict: a session expiring at 1000 is found at 999 but not at 1000. The
    /// two deletes use the complementary test, so a row is either usable or removable.
    /// </summary>
    private const string SelectSession =
        "SELECT token_hash, admin, form_token, created_at, expires_at FROM staff_sessions WHERE token_hash = @hash AND expires_at > @now";

    /// <summary>
    /// The OR makes a sign-out clear expired rows as well, even when the given hash matches
    /// nothing.
    /// </summary>
    private const string DeleteSession = "DELETE FROM staff_sessions WHERE token_hash = @hash OR expires_at <= @now";

    /// <summary>
    /// RETURNING yields a row only when one was inserted. A device already hidden yields none, and
    /// its first hidden_by and hidden_at stay as they were.
    /// </summary>
    private const string InsertHidden =
        "INSERT INTO hidden_devices (kind, machine, hidden_by, hidden_at) VALUES (@kind, @machine, @admin, @at) ON CONFLICT (kind, machine) DO NOTHING RETURNING kind";

    /// <summary>
    /// Yields a row only when something was deleted, which is how the caller learns whether the
    /// device was hidden.
    /// </summary>
    private const string DeleteHidden = "DELETE FROM hidden_devices WHERE kind = @kind AND machine = @machine RETURNING kind";

    // Every board of the kind changes what its top list shows: raising its version makes every process read
    // the list again instead of serving the one it keeps.
    private const string RaiseBoardVersions =
        "INSERT INTO board_tops (kind, rank_type, version) SELECT DISTINCT kind, rank_type, 1 FROM bests WHERE kind = @kind " +
        "ON CONFLICT (kind, rank_type) DO UPDATE SET version = board_tops.version + 1";

    private const string SelectIsHidden = "SELECT COUNT(*) FROM hidden_devices WHERE kind = @kind AND machine = @machine";

    /// <summary>
    /// The left join keeps devices without a player profile, with a null nickname. Machine settles
    /// the order of devices hidden at the same moment.
    /// </summary>
    private const string SelectHidden =
        "SELECT h.kind, h.machine, h.hidden_by, h.hidden_at, p.nickname FROM hidden_devices h " +
        "LEFT JOIN players p ON p.kind = h.kind AND p.machine = h.machine WHERE h.kind = @kind ORDER BY h.hidden_at DESC, h.machine";

    private const string InsertAudit =
        "INSERT INTO staff_audit (at, admin, action, target, detail) VALUES (@at, @admin, @action, @target, @detail)";

    /// <summary>
    /// Entries with the same time are ordered by id, so the one inserted later comes first.
    /// </summary>
    private const string SelectAudit =
        "SELECT at, admin, action, target, detail FROM staff_audit ORDER BY at DESC, id DESC LIMIT @count";

    // The top of a board straight from its order index; hidden devices stay in the list so staff can restore them.
    private const string SelectBoardTop =
        "SELECT b.machine, b.score, p.nickname, p.country, b.reached_at, " +
        "CASE WHEN h.machine IS NULL THEN 0 ELSE 1 END FROM bests b " +
        "LEFT JOIN players p ON p.kind = b.kind AND p.machine = b.machine " +
        "LEFT JOIN hidden_devices h ON h.kind = b.kind AND h.machine = b.machine " +
        "WHERE b.kind = @kind AND b.rank_type = @type ORDER BY b.score DESC, b.reached_at, b.machine LIMIT @count";

    // A search starts from the profiles, which are far fewer than a board's rows would be to number; its
    // entries carry no position. LOWER on both sides: PostgreSQL's LIKE is case-sensitive, SQLite's is not.
    private const string SelectBoardSearch =
        "SELECT b.machine, b.score, p.nickname, p.country, b.reached_at, " +
        "CASE WHEN h.machine IS NULL THEN 0 ELSE 1 END FROM players p " +
        "JOIN bests b ON b.kind = p.kind AND b.machine = p.machine AND b.rank_type = @type " +
        "LEFT JOIN hidden_devices h ON h.kind = b.kind AND h.machine = b.machine " +
        "WHERE p.kind = @kind AND LOWER(p.nickname) LIKE LOWER(@pattern) ESCAPE '\\' " +
        "ORDER BY b.score DESC, b.reached_at, b.machine LIMIT @count";

    private const string InsertVersion =
        "INSERT INTO ad_config_versions (document, saved_at, admin, body) VALUES (@document, @at, @admin, @body) RETURNING id";

    /// <summary>
    /// Leaves the body out, so listing versions does not load each document's full text.
    /// </summary>
    private const string SelectVersions =
        "SELECT id, document, saved_at, admin FROM ad_config_versions WHERE document = @document ORDER BY id DESC LIMIT @count";

    /// <summary>
    /// Both the document and the number must match, so a number belonging to another document finds
    /// nothing.
    /// </summary>
    private const string SelectVersion =
        "SELECT id, document, saved_at, admin, body FROM ad_config_versions WHERE document = @document AND id = @id";

    /// <summary>The schema track of this store, beside the other stores'.</summary>
    public const string VersionTable = "dashboard_schema_version";

    /// <param name="database">The database to run on, shared with the other stores of the process.</param>
    protected SqlDashboardStore(SqlDatabase database) => Database = database;

    /// <summary>The database this store runs on.</summary>
    public SqlDatabase Database { get; }

    /// <summary>The schema steps in version order.</summary>
    protected abstract IReadOnlyList<Migration> Migrations { get; }

    /// <summary>
    /// The separate version table lets the dashboard's step numbers start at 1 without clashing
    /// with those of other stores in the same database.
    /// </summary>
    public Task MigrateAsync(CancellationToken ct) => Database.MigrateAsync(VersionTable, Migrations, ct);

    /// <summary>
    /// Stores the credential and then deletes the account's sessions within one write call. For a
    /// new account the delete normally finds nothing. The returned true only satisfies WriteAsync,
    /// which needs a result.
    /// </summary>
    public Task SetAdminAsync(StaffCredential credential, CancellationToken ct) =>
        WriteAsync(async (w, token) =>
        {
            await w.ExecuteAsync(UpsertAdmin, token, ("name", credential.Name), ("salt", credential.Salt), ("hash", credential.Hash),
                ("iterations", credential.Iterations), ("at", credential.UpdatedAt));
            await w.ExecuteAsync(EndAdminSessions, token, ("name", credential.Name));
            return true;
        }, ct);

    public Task<StaffCredential?> GetAdminAsync(string name, CancellationToken ct) =>
        ReadAsync(async (r, token) =>
        {
            await using var reader = await r.ReaderAsync(SelectAdmin, token, ("name", name));
            if (!await reader.ReadAsync(token))
                return null;
            // Numbers go through Convert because the providers return different integer types:
            // SQLite gives long, while PostgreSQL gives int for an integer column. A direct cast
            // would fail on one of them.
            return new StaffCredential(reader.GetString(0), (byte[])reader.GetValue(1), (byte[])reader.GetValue(2),
                Convert.ToInt32(reader.GetValue(3)), Convert.ToInt64(reader.GetValue(4)));
        }, ct);

    public Task<bool> HasAdminAsync(CancellationToken ct) =>
        ReadAsync(async (r, token) => Convert.ToInt64(await r.ScalarAsync(AnyAdmin, token)) > 0, ct);

    /// <summary>
    /// The new session's own creation time serves as the current time for the clean-up, so it must
    /// be in the same unit as the stored expiry times.
    /// </summary>
    public Task CreateSessionAsync(StaffSession session, CancellationToken ct) =>
        WriteAsync(async (w, token) =>
        {
            await w.ExecuteAsync(DropExpiredSessions, token, ("now", session.CreatedAt));
            await w.ExecuteAsync(InsertSession, token, ("hash", session.TokenHash), ("admin", session.Admin),
                ("form", session.FormToken), ("created", session.CreatedAt), ("expires", session.ExpiresAt));
            return true;
        }, ct);

    /// <summary>
    /// Unknown and expired tokens both give null, and the caller cannot tell them apart.
    /// </summary>
    public Task<StaffSession?> GetSessionAsync(string tokenHash, long now, CancellationToken ct) =>
        ReadAsync(async (r, token) =>
        {
            await using var reader = await r.ReaderAsync(SelectSession, token, ("hash", tokenHash), ("now", now));
            if (!await reader.ReadAsync(token))
                return null;
            return new StaffSession(reader.GetString(0), reader.GetString(1), reader.GetString(2),
                Convert.ToInt64(reader.GetValue(3)), Convert.ToInt64(reader.GetValue(4)));
        }, ct);

    public Task EndSessionAsync(string tokenHash, long now, CancellationToken ct) =>
        WriteAsync(async (w, token) =>
        {
            await w.ExecuteAsync(DeleteSession, token, ("hash", tokenHash), ("now", now));
            return true;
        }, ct);

    public Task<bool> HideDeviceAsync(int kind, string machine, string label, string admin, long at, CancellationToken ct) =>
        WriteAsync(async (w, token) =>
        {
            // A null scalar means that no row came back, so the device was hidden before and
            // nothing changed.
            var changed = await w.ScalarAsync(InsertHidden, token, ("kind", kind), ("machine", machine), ("admin", admin), ("at", at)) is not (null or DBNull);
            // Raises the version of each rank type that has bests under this kind. With bests of
            // types 1 and 2, two rows are inserted at version 1 or raised by one; with no bests,
            // none is touched.
            if (changed)
                await w.ExecuteAsync(RaiseBoardVersions, token, ("kind", kind));
            // Logged only on a real change, so hiding the same device twice leaves one entry. It
            // is written on the same scope as the change and carries the label, not the machine
            // id.
            if (changed)
                await AuditAsync(w, new AuditEntry(at, admin, AuditActions.HideDevice, DeviceTarget(kind, label), null), token);
            return changed;
        }, ct);

    public Task<bool> RestoreDeviceAsync(int kind, string machine, string label, string admin, long at, CancellationToken ct) =>
        WriteAsync(async (w, token) =>
        {
            // Mirrors hiding: a row comes back only if the device was hidden, and without one
            // neither the board versions nor the audit log are touched.
            var changed = await w.ScalarAsync(DeleteHidden, token, ("kind", kind), ("machine", machine)) is not (null or DBNull);
            if (changed)
                await w.ExecuteAsync(RaiseBoardVersions, token, ("kind", kind));
            if (changed)
                await AuditAsync(w, new AuditEntry(at, admin, AuditActions.RestoreDevice, DeviceTarget(kind, label), null), token);
            return changed;
        }, ct);

    public Task<bool> IsHiddenAsync(int kind, string machine, CancellationToken ct) =>
        ReadAsync(async (r, token) => Convert.ToInt64(await r.ScalarAsync(SelectIsHidden, token, ("kind", kind), ("machine", machine))) > 0, ct);

    public Task<List<HiddenDevice>> HiddenDevicesAsync(int kind, CancellationToken ct) =>
        ReadAsync(async (r, token) =>
        {
            // Stays empty, not null, when the kind has no hidden devices.
            var list = new List<HiddenDevice>();
            await using var reader = await r.ReaderAsync(SelectHidden, token, ("kind", kind));
            while (await reader.ReadAsync(token))
                list.Add(new HiddenDevice(Convert.ToInt32(reader.GetValue(0)), reader.GetString(1), reader.GetString(2),
                    Convert.ToInt64(reader.GetValue(3)), reader.IsDBNull(4) ? null : reader.GetString(4)));
            return list;
        }, ct);

    public Task<Dictionary<string, string>> NickNamesAsync(int kind, IReadOnlyCollection<string> machines, CancellationToken ct)
    {
        // An empty collection would produce "IN ()", which PostgreSQL rejects as a syntax error,
        // so the answer is given without a query.
        if (machines.Count == 0)
            return Task.FromResult(new Dictionary<string, string>(StringComparer.Ordinal));
        // One parameter per device: the names of the parameters are ours, the devices only their values.
        var names = machines.Select((_, i) => "m" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var sql = "SELECT machine, nickname FROM players WHERE kind = @kind AND nickname IS NOT NULL AND machine IN (" +
            string.Join(", ", names.Select(n => "@" + n)) + ")";
        (string, object)[] parameters = [("kind", kind), .. machines.Select((m, i) => (names[i], (object)m))];
        return ReadAsync(async (r, token) =>
        {
            // Ordinal comparison keeps ids that differ only in case apart. Devices without a
            // profile or nickname are simply absent, so callers need a fallback when looking one
            // up.
            var found = new Dictionary<string, string>(StringComparer.Ordinal);
            await using var reader = await r.ReaderAsync(sql, token, parameters);
            while (await reader.ReadAsync(token))
                found[reader.GetString(0)] = reader.GetString(1);
            return found;
        }, ct);
    }

    public Task<List<AuditEntry>> AuditLogAsync(int count, CancellationToken ct) =>
        ReadAsync(async (r, token) =>
        {
            var list = new List<AuditEntry>();
            await using var reader = await r.ReaderAsync(SelectAudit, token, ("count", count));
            while (await reader.ReadAsync(token))
                list.Add(new AuditEntry(Convert.ToInt64(reader.GetValue(0)), reader.GetString(1), reader.GetString(2),
                    reader.GetString(3), reader.IsDBNull(4) ? null : reader.GetString(4)));
            return list;
        }, ct);

    /// <summary>
    /// Opens a write of its own for an entry that stands alone. Code already inside a write uses
    /// the private overload instead, so that the entry goes through the same scope.
    /// </summary>
    public Task AuditAsync(AuditEntry entry, CancellationToken ct) =>
        WriteAsync(async (w, token) =>
        {
            await AuditAsync(w, entry, token);
            return true;
        }, ct);

    public Task<List<BoardEntry>> BoardAsync(int kind, int rankType, string? nickName, int count, CancellationToken ct) =>
        ReadAsync(async (r, token) =>
        {
            // Null and empty text both mean no search. An empty pattern would become "%%", which
            // matches every nickname but drops players who have none.
            var search = !string.IsNullOrEmpty(nickName);
            var list = new List<BoardEntry>();
            await using var reader = search
                ? await r.ReaderAsync(SelectBoardSearch, token, ("kind", kind), ("type", rankType), ("pattern", "%" + EscapeLike(nickName!) + "%"), ("count", count))
                : await r.ReaderAsync(SelectBoardTop, token, ("kind", kind), ("type", rankType), ("count", count));
            // The position is counted before the row is added, so the first is 1, then 2 and so
            // on; hidden devices take up a position too. Search results get 0, since their place
            // among all bests is not known. A best without a profile gets a null nickname and
            // country 0.
            while (await reader.ReadAsync(token))
                list.Add(new BoardEntry(search ? 0 : list.Count + 1, reader.GetString(0), Convert.ToSingle(reader.GetValue(1)),
                    reader.IsDBNull(2) ? null : reader.GetString(2), reader.IsDBNull(3) ? 0 : Convert.ToInt32(reader.GetValue(3)),
                    Convert.ToInt64(reader.GetValue(4)), Convert.ToInt32(reader.GetValue(5)) != 0));
            return list;
        }, ct);

    /// <summary>
    /// The database assigns the number, so the Id in the given version is ignored. The body column
    /// is NOT NULL, so a null text is stored as an empty string.
    /// </summary>
    public Task<long> SaveConfigVersionAsync(ConfigVersion version, CancellationToken ct) =>
        WriteAsync(async (w, token) =>
            Convert.ToInt64(await w.ScalarAsync(InsertVersion, token, ("document", version.Document), ("at", version.SavedAt),
                ("admin", version.Admin), ("body", version.Text ?? ""))), ct);

    /// <summary>
    /// A null Text in these records means it was not loaded, not that the document is empty;
    /// ConfigVersionAsync reads it.
    /// </summary>
    public Task<List<ConfigVersion>> ConfigVersionsAsync(string document, int count, CancellationToken ct) =>
        ReadAsync(async (r, token) =>
        {
            var list = new List<ConfigVersion>();
            await using var reader = await r.ReaderAsync(SelectVersions, token, ("document", document), ("count", count));
            while (await reader.ReadAsync(token))
                list.Add(new ConfigVersion(Convert.ToInt64(reader.GetValue(0)), reader.GetString(1), Convert.ToInt64(reader.GetValue(2)), reader.GetString(3), null));
            return list;
        }, ct);

    /// <summary>
    /// Returns null when no row matches both the document and the number.
    /// </summary>
    public Task<ConfigVersion?> ConfigVersionAsync(string document, long id, CancellationToken ct) =>
        ReadAsync(async (r, token) =>
        {
            await using var reader = await r.ReaderAsync(SelectVersion, token, ("document", document), ("id", id));
            if (!await reader.ReadAsync(token))
                return null;
            return new ConfigVersion(Convert.ToInt64(reader.GetValue(0)), reader.GetString(1), Convert.ToInt64(reader.GetValue(2)),
                reader.GetString(3), reader.GetString(4));
        }, ct);

    /// <summary>How a device is named in the audit log.</summary>
    public static string DeviceTarget(int kind, string label) =>
        $"device {label} of kind {kind.ToString(System.Globalization.CultureInfo.InvariantCulture)}";

    /// <summary>
    /// Adds the entry on the caller's scope. A null detail must become DBNull to be stored as an
    /// SQL null.
    /// </summary>
    private static Task AuditAsync(SqlScope w, AuditEntry entry, CancellationToken ct) =>
        w.ExecuteAsync(InsertAudit, ct, ("at", entry.At), ("admin", entry.Admin), ("action", entry.Action),
            ("target", entry.Target), ("detail", (object?)entry.Detail ?? DBNull.Value));

    /// <summary>
    /// Makes the search text literal for LIKE, whose escape character in the query is a single
    /// backslash. "50%_a" becomes "50\%\_a". Backslashes must be doubled first: done last, the one
    /// just added before % would be doubled too, and % would act as a wildcard again.
    /// </summary>
    private static string EscapeLike(string text) =>
        text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("%", "\\%", StringComparison.Ordinal).Replace("_", "\\_", StringComparison.Ordinal);

    /// <summary>
    /// Work that changes rows goes through here and pure queries through ReadAsync. The delegate
    /// should use the token it is handed, as the methods above do.
    /// </summary>
    private Task<T> WriteAsync<T>(Func<SqlScope, CancellationToken, Task<T>> work, CancellationToken ct) => Database.WriteAsync(work, ct);

    private Task<T> ReadAsync<T>(Func<SqlScope, CancellationToken, Task<T>> work, CancellationToken ct) => Database.ReadAsync(work, ct);
}
