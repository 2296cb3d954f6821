using System.ComponentModel.DataAnnotations;

namespace Server.Options;

/// <summary>The staff dashboard: password hashing, sessions, sign-in limits and upload sizes.</summary>
public sealed class DashboardOptions
{
    public const string Section = "Dashboard";

    /// <summary>PBKDF2 (SHA-256) iterations for a newly set password; stored with each hash.</summary>
    [Range(10_000, 10_000_000)]
    public int PasswordIterations { get; set; } = 600_000;

    /// <summary>How long a session lasts after sign-in.</summary>
    [Range(1, 24 * 30)]
    public int SessionHours { get; set; } = 12;

    /// <summary>Sign-in attempts one client address may make per window.</summary>
    [Range(1, 100_000)]
    public int SignInAttempts { get; set; } = 10;

    [Range(1, 86_400)]
    public int SignInWindowSeconds { get; set; } = 300;

    /// <summary>Largest house-ad picture accepted, in bytes.</summary>
    [Range(1024, 8 * 1024 * 1024)]
    public int MaxPictureBytes { get; set; } = 512 * 1024;

    /// <summary>Largest width and height of a house-ad picture, in pixels.</summary>
    [Range(16, 8192)]
    public int MaxPictureSide { get; set; } = 2048;

    /// <summary>Largest ad configuration document accepted, in bytes.</summary>
    [Range(1024, 4 * 1024 * 1024)]
    public int MaxDocumentBytes { get; set; } = 256 * 1024;
}
