/*
 * Creates a uniquely named folder and, on disposal, closes pooled SQLite connections before
 * deleting it, since an open database file can block the delete.
 */
using Microsoft.Data.Sqlite;

namespace Server.Tests.Support;

/// <summary>A temporary folder removed when disposed.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("server-tests-").FullName;

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(Path, recursive: true);
    }
}
