using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Engine.Settings;

/// <summary>Puts why a settings file failed into the few words a player reads (the log keeps the full message).</summary>
internal static class SettingsFailure
{
    private const int NoSpaceErrno = 28; // ENOSPC on Linux and macOS
    private const int ReadOnlyFileSystemErrno = 30; // EROFS

    /// <summary>Why <paramref name="e"/> happened to the file at <paramref name="path"/>: a full disk first, whatever error it showed as.</summary>
    public static string Describe(Exception e, string path) =>
        e is SqliteException or IOException && IsDiskFull(path) ? "the disk is full" : Describe(e);

    public static string Describe(Exception e) => e switch
    {
        SqliteException s => (s.SqliteErrorCode & 0xFF) switch
        {
            13 => "the disk is full",
            8 => "it is read-only",
            3 or 23 => "permission denied",
            14 => "it cannot be opened",
            10 => "a disk error",
            5 or 6 => "another program is using it",
            11 or 26 => "it is not a valid settings file",
            _ => s.Message,
        },
        SettingsFileException => e.Message,
        UnauthorizedAccessException => "permission denied",
        IOException io when (io.HResult & 0xFFFF) == NoSpaceErrno => "the disk is full",
        IOException io when (io.HResult & 0xFFFF) == ReadOnlyFileSystemErrno => "the disk is read-only",
        _ => e.Message,
    };

    // A full disk shows as a plain disk error where SQLite meets it while making its shared-memory file.
    private static bool IsDiskFull(string path)
    {
        try
        {
            return new DriveInfo(path).AvailableFreeSpace == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    public static string Megabytes(long bytes) =>
        string.Create(CultureInfo.InvariantCulture, $"{bytes / (1024.0 * 1024.0):0.#} MB");
}
