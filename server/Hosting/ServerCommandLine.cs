/*
 * Turns the program's arguments into settings with defaults, or into one error text. Parse fills a
 * fresh instance from left to right and returns either that instance or an error, never both. It
 * reads only the arguments and does not check that an address, folder or connection string is
 * usable.
 */
namespace Server.Hosting;

/// <summary>The command line of the server program.</summary>
public sealed class ServerCommandLine
{
    public const string DefaultUrls = "http://127.0.0.1:5080";

    public const string Usage = """
        Spring Dash studio server: statistics and leaderboard, ad configuration, house ads.

        Usage: dotnet run --project server -- [options]

          --urls URLS        addresses to listen on, separated by ';' (default http://127.0.0.1:5080)
          --data-dir DIR     data folder: SQLite database, ad configuration, house ads and pictures
                             (default $XDG_DATA_HOME/spring-dash/server)
          --db CONNECTION    PostgreSQL connection string, e.g. "Host=127.0.0.1;Port=5432;Database=studio;Username=studio"
                             (default: SQLite in the data folder)
          --set-admin NAME   create the dashboard's staff account NAME or set its password (asked for
                             twice on the terminal, or read as two lines from standard input), then exit
          --help             show this text

        Other settings (rate limits, top list length, public base address, machine hash key) come from
        environment variables such as RateLimits__PermitsPerAddress=600; see docs/server.md.
        """;

    public string Urls { get; private set; } = DefaultUrls;

    public string DataDirectory { get; private set; } = DefaultDataDirectory();

    public string? Database { get; private set; }

    public bool Help { get; private set; }

    /// <summary>The staff account whose password to set instead of serving; null to serve.</summary>
    public string? SetAdmin { get; private set; }

    /// <summary>The options, or an error text for an unknown option or a missing value.</summary>
    public static (ServerCommandLine? Line, string? Error) Parse(IReadOnlyList<string> args)
    {
        var line = new ServerCommandLine();
        // A repeated option overwrites the earlier value, so the last one wins.
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is "--help" or "-h")
            {
                // Parsing goes on after the help flag, so a later mistake still yields an error:
                // "--help --port" returns unknown option '--port'.
                line.Help = true;
                continue;
            }
            if (arg is not ("--urls" or "--data-dir" or "--db" or "--set-admin"))
                return (null, $"unknown option '{arg}'");
            if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]))
                return (null, $"option '{arg}' needs a value");
            // Stepping i past the value keeps the loop from reading it as an option: in "--urls X
            // --help", i moves from 0 to 1 here and the loop goes on at 2.
            var value = args[++i];
            switch (arg)
            {
                case "--urls": line.Urls = value; break;
                case "--data-dir": line.DataDirectory = value; break;
                case "--set-admin": line.SetAdmin = value; break;
                // Only --db gets here, because the name check above lets just four options
                // through. An option added to that check without its own case would be stored as
                // the database.
                default: line.Database = value; break;
            }
        }
        return (line, null);
    }

    /// <summary>
    /// An empty XDG_DATA_HOME counts as unset. With the home folder /home/u the result is then
    /// /home/u/.local/share/spring-dash/server.
    /// </summary>
    private static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "spring-dash", "server");
    }
}
