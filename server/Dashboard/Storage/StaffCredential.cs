namespace Server.Dashboard.Storage;

/// <summary>A staff account: its name and the salted PBKDF2 hash of its password.</summary>
public sealed record StaffCredential(string Name, byte[] Salt, byte[] Hash, int Iterations, long UpdatedAt);
