using System.Data.Common;

namespace Server.Storage;

/// <summary>
/// The connection and transaction one read or write runs in. Where the connection outlives the transaction
/// (the SQLite writer's, or a kept read connection), its commands stay prepared in <paramref name="prepared"/>
/// between uses instead of being parsed again each time; otherwise the scope disposes them when it ends.
/// </summary>
public sealed class SqlScope(DbConnection connection, DbTransaction? transaction, Dictionary<string, DbCommand>? prepared) : IAsyncDisposable
{
    private readonly List<DbCommand> _owned = [];

    public DbConnection Connection { get; } = connection;

    public DbTransaction? Transaction { get; } = transaction;

    /// <summary>Runs <paramref name="sql"/>; returns the rows it changed.</summary>
    public Task<int> ExecuteAsync(string sql, CancellationToken ct, params (string Name, object Value)[] parameters) =>
        Command(sql, parameters).ExecuteNonQueryAsync(ct);

    public Task<object?> ScalarAsync(string sql, CancellationToken ct, params (string Name, object Value)[] parameters) =>
        Command(sql, parameters).ExecuteScalarAsync(ct);

    /// <summary>The rows of <paramref name="sql"/>; dispose the reader before the next statement of this scope.</summary>
    public Task<DbDataReader> ReaderAsync(string sql, CancellationToken ct, params (string Name, object Value)[] parameters) =>
        Command(sql, parameters).ExecuteReaderAsync(ct);

    private DbCommand Command(string sql, (string Name, object Value)[] parameters)
    {
        if (prepared is null)
        {
            var own = SqlCommands.Create(Connection, Transaction, sql, parameters);
            _owned.Add(own);
            return own;
        }
        if (!prepared.TryGetValue(sql, out var command))
        {
            command = Connection.CreateCommand();
            command.CommandText = sql;
            prepared.Add(sql, command);
        }
        command.Transaction = Transaction;
        command.Parameters.Clear();
        SqlCommands.AddParameters(command, parameters);
        return command;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var command in _owned)
            await command.DisposeAsync();
        _owned.Clear();
    }
}
