using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Server.Storage;

/// <summary>An open read connection of a SQLite store with the commands it has prepared, kept between reads.</summary>
public sealed class SqliteReadSession(SqliteConnection connection) : IDisposable
{
    public SqliteConnection Connection { get; } = connection;

    public Dictionary<string, DbCommand> Prepared { get; } = new(StringComparer.Ordinal);

    public void Dispose()
    {
        foreach (var command in Prepared.Values)
            command.Dispose();
        Prepared.Clear();
        Connection.Dispose();
    }
}
