namespace Server;

/// <summary>How to start a <see cref="StudioServer"/>.</summary>
public sealed class StudioServerOptions
{
    /// <summary>Addresses to listen on, separated by ';'. The default takes a free loopback port.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:0";

    /// <summary>The data folder. Null: a new temporary folder, deleted when the server is disposed.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>A PostgreSQL connection string; null keeps the SQLite file in the data folder.</summary>
    public string? Database { get; set; }

    /// <summary>
    /// Settings by configuration key, applied over the defaults and the environment, for example
    /// "RateLimits:PermitsPerAddress" or "Statistics:TopCount".
    /// </summary>
    public IDictionary<string, string?> Settings { get; } = new Dictionary<string, string?>();

    /// <summary>Writes the server's log to the console (the command line does; tests usually do not).</summary>
    public bool ConsoleLog { get; set; }

    /// <summary>An extra log receiver, for tests that look at what the server logged.</summary>
    public ILoggerProvider? LoggerProvider { get; set; }
}
