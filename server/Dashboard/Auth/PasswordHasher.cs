using System.Security.Cryptography;
using System.Text;
using Server.Dashboard.Storage;

namespace Server.Dashboard.Auth;

/// <summary>Salted PBKDF2 (HMAC-SHA-256) password hashes, compared in fixed time.</summary>
public static class PasswordHasher
{
    public const int SaltBytes = 16;
    public const int HashBytes = 32;

    /// <summary>Shortest password accepted.</summary>
    public const int MinLength = 10;

    /// <summary>Longest password accepted: hashing cost grows with it, and nobody types more.</summary>
    public const int MaxLength = 256;

    // Hashed against when the account does not exist, so a wrong name costs as long as a wrong password.
    private static readonly byte[] s_absentSalt = RandomNumberGenerator.GetBytes(SaltBytes);

    public static StaffCredential Create(string name, string password, int iterations, long now)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return new StaffCredential(name, salt, Derive(password, salt, iterations), iterations, now);
    }

    /// <summary>True when <paramref name="password"/> is the credential's; with no credential, takes as long and is false.</summary>
    public static bool Verify(StaffCredential? credential, string password, int iterationsWhenAbsent)
    {
        if (credential is null)
        {
            Derive(password, s_absentSalt, iterationsWhenAbsent);
            return false;
        }
        return CryptographicOperations.FixedTimeEquals(Derive(password, credential.Salt, credential.Iterations), credential.Hash);
    }

    /// <summary>Why the password cannot be used; null when it can.</summary>
    public static string? Problem(string password) =>
        password.Length < MinLength ? $"the password needs at least {MinLength} characters"
        : password.Length > MaxLength ? $"the password may have at most {MaxLength} characters"
        : null;

    private static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
}
