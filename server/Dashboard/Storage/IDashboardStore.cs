namespace Server.Dashboard.Storage;

/// <summary>
/// What the staff dashboard keeps: staff accounts and their sessions, hidden devices with the audit log of
/// every change, and the saved versions of the ad configuration documents. The hidden-device calls are the
/// ones every board uses to leave hidden devices out.
/// </summary>
public interface IDashboardStore
{
    /// <summary>Brings the dashboard tables up to the latest version; safe when several processes start at once.</summary>
    Task MigrateAsync(CancellationToken ct);

    /// <summary>Creates the account or replaces its password.</summary>
    Task SetAdminAsync(StaffCredential credential, CancellationToken ct);

    /// <summary>The account's stored credential; null when there is no such account.</summary>
    Task<StaffCredential?> GetAdminAsync(string name, CancellationToken ct);

    /// <summary>True when at least one staff account exists.</summary>
    Task<bool> HasAdminAsync(CancellationToken ct);

    /// <summary>Keeps a session under the hash of its token.</summary>
    Task CreateSessionAsync(StaffSession session, CancellationToken ct);

    /// <summary>The session with this token hash if it has not expired at <paramref name="now"/>; else null.</summary>
    Task<StaffSession?> GetSessionAsync(string tokenHash, long now, CancellationToken ct);

    /// <summary>Ends the session (sign-out) and drops every expired one.</summary>
    Task EndSessionAsync(string tokenHash, long now, CancellationToken ct);

    /// <summary>Hides the device from every board of the game kind and logs who did it under <paramref name="label"/> (never the id itself); false when it was hidden already.</summary>
    Task<bool> HideDeviceAsync(int kind, string machine, string label, string admin, long at, CancellationToken ct);

    /// <summary>Shows the device on the boards again and logs who did it; false when it was not hidden.</summary>
    Task<bool> RestoreDeviceAsync(int kind, string machine, string label, string admin, long at, CancellationToken ct);

    /// <summary>True when the device is hidden from the boards of the game kind.</summary>
    Task<bool> IsHiddenAsync(int kind, string machine, CancellationToken ct);

    /// <summary>The hidden devices of the game kind, most recently hidden first.</summary>
    Task<List<HiddenDevice>> HiddenDevicesAsync(int kind, CancellationToken ct);

    /// <summary>The nicknames the devices have under the game kind; devices without one are left out.</summary>
    Task<Dictionary<string, string>> NickNamesAsync(int kind, IReadOnlyCollection<string> machines, CancellationToken ct);

    /// <summary>The latest <paramref name="count"/> audit entries, newest first.</summary>
    Task<List<AuditEntry>> AuditLogAsync(int count, CancellationToken ct);

    /// <summary>Adds an entry to the audit log.</summary>
    Task AuditAsync(AuditEntry entry, CancellationToken ct);

    /// <summary>
    /// A board in rank order, hidden devices included and marked; with <paramref name="nickName"/>, only the
    /// entries whose nickname contains it (case-insensitive for ASCII letters).
    /// </summary>
    Task<List<BoardEntry>> BoardAsync(int kind, int rankType, string? nickName, int count, CancellationToken ct);

    /// <summary>Keeps a version of an ad configuration document; returns its number.</summary>
    Task<long> SaveConfigVersionAsync(ConfigVersion version, CancellationToken ct);

    /// <summary>The saved versions of one document, newest first, without their text.</summary>
    Task<List<ConfigVersion>> ConfigVersionsAsync(string document, int count, CancellationToken ct);

    /// <summary>One saved version with its text; null when there is none of that number for the document.</summary>
    Task<ConfigVersion?> ConfigVersionAsync(string document, long id, CancellationToken ct);
}
