namespace Server.Dashboard.Storage;

/// <summary>One change made on the dashboard: when (microseconds since 1970), by whom, what, and on which thing.</summary>
public sealed record AuditEntry(long At, string Admin, string Action, string Target, string? Detail);
