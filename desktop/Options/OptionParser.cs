using System.Globalization;

namespace Desktop.Options;

/// <summary>Reads the player program's command line ("--name value" or "--name=value").</summary>
public static class OptionParser
{
    /// <summary>Largest window side accepted, in pixels.</summary>
    public const int MaxWindowSide = 16384;

    /// <summary>The text printed for --help and after a bad option.</summary>
    public const string Usage =
        """
        Usage: Desktop [options]
          --width N          window width in pixels (default 540)
          --height N         window height in pixels (default 960)
          --fullscreen       start full screen (F11 or Alt+Enter toggles)
          --data-dir DIR     folder for settings and logs (default: $SPRING_DASH_DATA_DIR,
                             else $XDG_DATA_HOME/spring-dash, else ~/.local/share/spring-dash)
          --frames N         quit after N frames
          --screenshot PATH  save the last frame as a PNG before quitting
          --headless         no window: run the loop as fast as possible with 1/60 s frames
          --bench-draw       time drawing 600 objects against raw drawing (720x1280 by default)
          --help             show this text
        """;

    /// <summary>Parses <paramref name="args"/>; never throws.</summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
                return Fail($"unexpected argument '{arg}'");
            string name = arg, inline = "";
            var hasInline = false;
            var eq = arg.IndexOf('=');
            if (eq > 0)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
                hasInline = true;
            }

            switch (name)
            {
                case "--help":
                case "--fullscreen":
                case "--headless":
                case "--bench-draw":
                    if (hasInline)
                        return Fail($"{name} takes no value");
                    options = name switch
                    {
                        "--help" => options with { Help = true },
                        "--fullscreen" => options with { Fullscreen = true },
                        "--headless" => options with { Headless = true },
                        _ => options with { BenchDraw = true },
                    };
                    break;
                case "--width":
                case "--height":
                case "--frames":
                case "--data-dir":
                case "--screenshot":
                    string value;
                    if (hasInline)
                        value = inline;
                    else if (i + 1 < args.Count)
                        value = args[++i];
                    else
                        return Fail($"{name} needs a value");
                    var error = Apply(ref options, name, value);
                    if (error is not null)
                        return Fail(error);
                    break;
                default:
                    return Fail($"unknown option '{name}'");
            }
        }

        if (options.Help)
            return new ParseResult(options, null);
        if (options.Headless && options.Screenshot is not null)
            return Fail("--screenshot needs a window; it cannot be used with --headless");
        if (options.Headless && options.BenchDraw)
            return Fail("--bench-draw needs a window; it cannot be used with --headless");
        return new ParseResult(options, null);
    }

    private static string? Apply(ref DesktopOptions options, string name, string value)
    {
        switch (name)
        {
            case "--width":
            case "--height":
                if (!TryInt(value, 1, MaxWindowSide, out var side))
                    return $"{name} must be a whole number from 1 to {MaxWindowSide}, not '{value}'";
                options = name == "--width" ? options with { Width = side } : options with { Height = side };
                return null;
            case "--frames":
                if (!TryInt(value, 1, int.MaxValue, out var frames))
                    return $"--frames must be a whole number of at least 1, not '{value}'";
                options = options with { Frames = frames };
                return null;
            case "--data-dir":
                if (!TryFullPath(value, out var folder))
                    return "--data-dir needs a folder";
                options = options with { DataDir = folder };
                return null;
            default:
                if (!TryFullPath(value, out var file) || Directory.Exists(file))
                    return "--screenshot needs a file path";
                options = options with { Screenshot = file };
                return null;
        }
    }

    private static bool TryInt(string text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    private static bool TryFullPath(string text, out string full)
    {
        full = "";
        if (string.IsNullOrWhiteSpace(text) || text.Contains('\0'))
            return false;
        full = Path.GetFullPath(text);
        return true;
    }

    private static ParseResult Fail(string error) => new(null, error);
}
