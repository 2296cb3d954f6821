using System.Data;
using System.Data.Common;

namespace Server.Storage;

/// <summary>Makes the commands both stores send: SQL text with every value as a named parameter.</summary>
public static class SqlCommands
{
    /// <summary>A command of <paramref name="sql"/> in <paramref name="tx"/>; float values travel as single precision.</summary>
    public static DbCommand Create(DbConnection connection, DbTransaction? tx, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = tx;
        AddParameters(command, parameters);
        return command;
    }

    /// <summary>Adds <paramref name="parameters"/> to <paramref name="command"/> by name; floats as single precision.</summary>
    public static void AddParameters(DbCommand command, params (string Name, object Value)[] parameters)
    {
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            if (value is float)
                parameter.DbType = DbType.Single;
            command.Parameters.Add(parameter);
        }
    }
}
