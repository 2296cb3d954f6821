using System.Diagnostics;
using Engine.Settings;
using Microsoft.Data.Sqlite;

namespace Desktop.Tests.Run;

/// <summary>Reads what a running game has committed to its settings file, and waits for it.</summary>
public static class StoredSetting
{
    /// <summary>An integer setting as the running program last committed it; null while it is not there.</summary>
    public static long? Int(string folder, string key) => Read(folder, key, "int") as long?;

    /// <summary>A text setting as the running program last committed it; null while it is not there.</summary>
    public static string? Text(string folder, string key) => Read(folder, key, "text") as string;

    private static object? Read(string folder, string key, string kind)
    {
        var path = Path.Combine(folder, SqliteSettingsStore.FileName);
        if (!File.Exists(path))
            return null;
        try
        {
            using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT value FROM settings WHERE key = $key AND kind = $kind";
            command.Parameters.AddWithValue("$key", key);
            command.Parameters.AddWithValue("$kind", kind);
            return command.ExecuteScalar() is { } value and not DBNull ? value : null;
        }
        catch (SqliteException)
        {
            // Made but not yet set up by the program: look again later.
            return null;
        }
    }

    /// <summary>Polls <paramref name="condition"/> every <paramref name="interval"/> until it holds or <paramref name="limit"/> passes.</summary>
    public static bool WaitFor(Func<bool> condition, TimeSpan limit, TimeSpan interval)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (condition())
                return true;
            Thread.Sleep(interval);
        }
        return condition();
    }
}
