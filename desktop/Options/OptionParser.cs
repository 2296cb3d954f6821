/*
 * Turns the argument list into a DesktopOptions record or a single error text, and holds the help
 * text. Parse walks the arguments once from left to right: the two options with an optional word
 * are handled in the loop itself, switches go through Flag, and options that need a value pass
 * TakesValue and then Apply. Each step swaps the record for a changed copy, so a repeated option
 * keeps its last value, except --then, which adds to a list. Combinations are judged by Check
 * after the walk, so they are found in whatever order the options were typed. The first error ends
 * the parse, and the result then carries no options.
 */
using System.Globalization;
using Desktop.Unattended;
using Game.UI.Strokes;

namespace Desktop.Options;

/// <summary>Reads the player program's command line ("--name value" or "--name=value").</summary>
public static class OptionParser
{
    /// <summary>Largest window side accepted, in pixels.</summary>
    public const int MaxWindowSide = 16384;

    /// <summary>Longest race limit accepted, in game seconds (one day).</summary>
    public const float MaxRaceLimit = 86400f;

    /// <summary>Highest level accepted: the next level must still be a number.</summary>
    public const int MaxLevel = int.MaxValue - 1;

    /// <summary>Most frames --screenshot-at may list.</summary>
    public const int MaxScreenshots = 100;

    /// <summary>The text printed for --help and after a bad option.</summary>
    public const string Usage =
        """
        Usage: Desktop [options]
        Plays Spring Dash on the stored level (or shows the engine demo with --demo).
          --width N             window width in pixels (default 540)
          --height N            window height in pixels (default 960)
          --fullscreen          start full screen (F11 or Alt+Enter toggles)
          --data-dir DIR        folder for settings and logs (default: $SPRING_DASH_DATA_DIR,
                                else $XDG_DATA_HOME/spring-dash, else ~/.local/share/spring-dash)
          --server URL          the studio server's base address (http or https) for this run: analytics
                                events are kept in the data folder and sent there, and the leaderboard
                                uses it (default for the leaderboard: the setting ServerUrl, else
                                http://127.0.0.1:5080)
          --frames N            quit after N frames
          --screenshot PATH     save the last frame as a PNG before quitting
          --screenshot-at F,..  also save frames F,.. as PATH with "-F" before the extension
          --headless            no window: run the loop as fast as possible with 1/60 s frames
          --fps N               frames a second the window paces itself to (default 60; 0: unpaced)
          --antialias on|off    multisampled edges (default on; off draws a frame in about half the
                                time on software GL, with stair-stepped edges)
          --frame-stats         print frame-time percentiles (whole run and race) at exit
          --demo [NAME]         show a demo scene instead of the game: the engine demo, or
                                grid (drag toys between the cells of a 3D grid), or
                                ads (the ad layer with its sandbox network)
          --leaderboard         switch the leaderboard on for this run (the setting Leaderboard=1 keeps
                                it on): scores are submitted after each race and the hall offers Ranks
        Unattended play:
          --level N             store N as the current level before starting
          --stroke NAME|FILE    draw a stroke on the drawing area when the level starts: circle, line,
                                tall, zigzag, small-circle, big-circle, diagonal, square, tap,
                                short-vertical, full-line, full-area, full-box, a hand-drawn stroke
                                FAMILY-WIDTH (flat, round, tall, small, diagonal or zigzag, and the
                                width in hundredths of the area, e.g. round-050), or a JSON file of
                                [x, y] points, one per frame, in the area's own coordinates (0..1 from
                                its lower-left corner)
          --then NAME|FILE@AT   draw another stroke once the race has run AT: game seconds (12.5),
                                metres from the start (30m) or a share of the way (50%); repeatable,
                                drawn in order, e.g. --stroke big-circle --then line@12.5
          --quit-after-race     quit when the result panel shows, printing one line:
                                race: level=N result=Success|UnLucky|Timeout gold=G time=T frames=F wall=W
                                (G: gold of the race; T: game seconds from the first stroke to the
                                player's arrival; F: frames run; W: wall-clock seconds of the run)
          --record FILE         write the race's tape to FILE when its result panel shows (any race,
                                windowed or unattended; the last race's tape is also kept as
                                last-race.tape in the data folder), and print one line:
                                tape: level=N result=R gold=G time=T frames=F state=H
          --replay FILE         re-run a tape headless and print its race line and tape line; a
                                tape of another level template or rules version is refused
          --max-race-seconds S  end an unattended race that lasts longer than S game seconds as
                                result=Timeout (default 300)
        Measuring:
          --bench-draw [cubes]  time drawing 600 lit cubes against raw drawing (720x1280 by default)
          --bench-draw race     play a race (--level, --stroke) up to frame --frames (default 300),
                                stop there and time drawing that frame against a raw replay of its
                                own draw list (p50/p99, ratio, part by part; --screenshot saves both)
          --bench-race          race headless (--level, --stroke) and print speed and allocations
          --bench-level-start   time level starts headless (ms and bytes of the level-start frame, first
                                start, retry and next) at levels 1, 20, 40 and 400 of generated lists
                                of 40 and 400 levels, beside reading every template of the list
          --bench-window-session
                                play a session in a window through the pointer (hall, race of --level
                                with --stroke, Next, race, Retry, race; --fps) and print every frame of
                                16 ms or more with what happened in it, and the longest of each stage
          --blank-window        open a plain window, draw one empty frame and quit (the reference
                                for timing the start-up of --frames 1; with --startup-trace it prints
                                its window-opening, window-open and frame-drawn marks)
          --startup-trace       after the first frame, print one line of start-up times in ms since
                                the program's entry: before-entry (from the process's start time, in
                                10 ms steps), host (engine made), window-opening, window-open, built
                                (the first scene, in a window on a worker thread), frame-run and
                                frame-drawn
          --help                show this text
        Exit codes: 0 done; 1 cannot start (no window, data folder or its lock, screenshot failed);
          2 bad command line; 3 race timed out; 4 the result panel never showed after the race;
          5 another game is running with the same data folder; 6 the race's progress could not be saved;
          7 the level asked for cannot be played (its template does not load; the line names the file);
          8 --replay: the tape was refused; 9 --replay: the re-run differs from the tape's result.
        """;

    /// <summary>Parses <paramref name="args"/>; never throws.</summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        // The conflict rules need to know that --max-race-seconds was typed, whatever number it
        // carried, even one equal to the default.
        var maxRaceGiven = false;
        // The body moves the index too: an option that takes the following word consumes it with
        // ++i. For "--width 800 --headless" the index goes from 0 to 1 inside the body, and the
        // loop's own step then lands on --headless at 2.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // A word reaches this test only if no option before it consumed it, so a stray "800",
            // an empty argument or a single-dash "-h" is refused here.
            if (!arg.StartsWith("--", StringComparison.Ordinal))
                return Fail($"unexpected argument '{arg}'");
            string name = arg, inline = "";
            // Kept apart from the text because "--width=" and "--width" both leave inline empty:
            // the first has a value, an empty one, while the second takes the next argument.
            var hasInline = false;
            // The first equals sign splits the argument, and later ones stay in the value:
            // "--data-dir=/a=b" gives the name "--data-dir" and the value "/a=b".
            var eq = arg.IndexOf('=');
            if (eq > 0)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
                hasInline = true;
            }

            if (name == "--demo")
            {
                // The scene name is optional: a following word that is not an option names it.
                string? scene = hasInline ? inline : i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
                // Null means no word was given and is accepted, but "--demo=" gives an empty name
                // and is refused. The match is exact, so "Grid" fails. This test guards
                // DemoScenes.Create, which answers a name it does not know with the engine demo
                // instead of an error.
                if (scene is not null && Array.IndexOf(Demo.DemoScenes.Names, scene) < 0)
                    return Fail($"--demo: unknown scene '{scene}' (known: {string.Join(", ", Demo.DemoScenes.Names)})");
                // Both properties are set together, so a later --demo without a word clears the
                // scene named by an earlier one.
                options = options with { Demo = true, DemoScene = scene };
                continue;
            }
            if (name == "--bench-draw")
            {
                // Like --demo: an optional following word names what is drawn.
                var what = hasInline ? inline : i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : DesktopOptions.DrawBenchCubes;
                // Without a word the cubes scene was filled in above, so null never gets here, and
                // Check can compare BenchDrawScene directly once BenchDraw is set.
                if (what is not (DesktopOptions.DrawBenchCubes or DesktopOptions.DrawBenchRace))
                    return Fail($"--bench-draw: unknown scene '{what}' (known: {DesktopOptions.DrawBenchCubes}, {DesktopOptions.DrawBenchRace})");
                options = options with { BenchDraw = true, BenchDrawScene = what };
                continue;
            }
            // A null from Flag only means that the name is not a switch, so the parse goes on to
            // the options with values.
            if (Flag(options, name) is { } flagged)
            {
                // Refused rather than ignored: "--headless=false" would otherwise switch headless
                // on.
                if (hasInline)
                    return Fail($"{name} takes no value");
                options = flagged;
                continue;
            }
            // Tested before a value is taken, so an unknown last option is reported as unknown and
            // not as lacking its value.
            if (!TakesValue(name))
                return Fail($"unknown option '{name}'");

            // The next argument is taken as it stands, even when it begins with "--", unlike the
            // optional words of --demo and --bench-draw. "--width --headless" therefore fails in
            // Apply, with "--headless" quoted as the bad width.
            string value;
            if (hasInline)
                value = inline;
            else if (i + 1 < args.Count)
                value = args[++i];
            else
                return Fail($"{name} needs a value");
            // Or-ing keeps the mark once it is set; a plain assignment would lose it at the next
            // option with a value.
            maxRaceGiven |= name == "--max-race-seconds";
            var error = Apply(ref options, name, value);
            if (error is not null)
                return Fail(error);
        }

        // Help wins over conflicts, so "--help --headless --screenshot a.png" still succeeds. It
        // does not win over errors found in the loop: "--help --width x" fails.
        if (options.Help)
            return new ParseResult(options, null);
        return Check(options, maxRaceGiven) is { } conflict ? Fail(conflict) : new ParseResult(options, null);
    }

    /// <summary>
    /// Returns a copy with the switch turned on, or null when the name is not a switch. Names match
    /// exactly, including case. A switch added here must not also be listed in TakesValue, as Parse
    /// asks this method first.
    /// </summary>
    private static DesktopOptions? Flag(DesktopOptions options, string name) => name switch
    {
        "--help" => options with { Help = true },
        "--fullscreen" => options with { Fullscreen = true },
        "--headless" => options with { Headless = true },
        "--bench-race" => options with { BenchRace = true },
        "--bench-level-start" => options with { BenchLevelStart = true },
        "--bench-window-session" => options with { BenchWindowSession = true },
        "--blank-window" => options with { BlankWindow = true },
        "--quit-after-race" => options with { QuitAfterRace = true },
        "--frame-stats" => options with { FrameStats = true },
        "--startup-trace" => options with { StartupTrace = true },
        "--leaderboard" => options with { Leaderboard = true },
        _ => null,
    };

    /// <summary>
    /// Keep this list in step with the cases in Apply: a name listed here without a case there
    /// would be handled as --screenshot, which is the default case.
    /// </summary>
    private static bool TakesValue(string name) => name is "--width" or "--height" or "--frames" or "--data-dir" or "--server" or "--screenshot"
        or "--screenshot-at" or "--fps" or "--antialias" or "--level" or "--stroke" or "--then" or "--max-race-seconds"
        or "--record" or "--replay";

    /// <summary>Combinations that cannot work together; null when there are none.</summary>
    private static string? Check(DesktopOptions o, bool maxRaceGiven)
    {
        // The rules run from top to bottom and only the first match is reported. Some later rules
        // leave out a pair because an earlier one has already refused it, so moving or removing a
        // rule can let a combination through.
        if (o.Headless && o.Screenshot is not null)
            return "--screenshot needs a window; it cannot be used with --headless";
        if (o.Headless && o.BenchDraw)
            return "--bench-draw needs a window; it cannot be used with --headless";
        if (o.BenchDraw && o.BenchRace)
            return "--bench-draw and --bench-race cannot be used together";
        if (o.BenchLevelStart && (o.BenchDraw || o.BenchRace || o.BlankWindow || o.Demo))
            return "--bench-level-start runs on its own; it cannot be used with another benchmark, --blank-window or --demo";
        if (o.BenchDraw && o.Demo)
            return "--bench-draw cannot be used with --demo";
        // Only the cubes scene refuses these four; with "--bench-draw race" they pass this rule.
        // Window size is not tested, so both scenes accept --width and --height.
        if (o.BenchDraw && o.BenchDrawScene == DesktopOptions.DrawBenchCubes && (o.Stroke is not null || o.Level is not null || o.Frames is not null || o.Screenshot is not null))
            return "--level, --stroke, --frames and --screenshot choose and save the race frame of --bench-draw race; the cubes bench takes none of them";
        if (o.BenchWindowSession && (o.Headless || o.BenchDraw || o.BenchRace || o.BenchLevelStart || o.BlankWindow || o.Demo || o.QuitAfterRace || o.Record is not null || o.Frames is not null))
            return "--bench-window-session plays a whole session in a window on its own; it cannot be used with --headless, --demo, --frames, --quit-after-race, --record or another benchmark";
        // The level-start and window-session benchmarks are missing here because their own rules
        // above already refuse --blank-window.
        if (o.BlankWindow && (o.Headless || o.BenchDraw || o.BenchRace || o.Demo))
            return "--blank-window opens a window of its own; it cannot be used with --headless, --demo or a benchmark";
        if (o.StartupTrace && (o.BenchDraw || o.BenchRace || o.BenchLevelStart || o.BenchWindowSession))
            return "--startup-trace times the start of a game, a demo or --blank-window; it cannot be used with a benchmark";
        if (o.BenchRace && o.Screenshot is not null)
            return "--bench-race runs without a window; it cannot be used with --screenshot";
        // The names of the extra pictures are made from the path given to --screenshot, so without
        // it they would have none.
        if (o.ScreenshotAt is not null && o.Screenshot is null)
            return "--screenshot-at needs --screenshot PATH";
        // Uses the mark and not the stored seconds, so "--demo --max-race-seconds 300" is refused
        // too. It stands before the --quit-after-race rule, so the user is told about the demo
        // first.
        if (o.Demo && (o.Level is not null || o.Stroke is not null || o.QuitAfterRace || maxRaceGiven || o.BenchRace))
            return "--level, --stroke, --quit-after-race, --max-race-seconds and --bench-race play the game; they cannot be used with --demo";
        // Apply sets Stroke and StrokePoints together, so the points show that --stroke was given.
        // As this runs after the whole walk, --then may be typed before --stroke.
        if (o.ThenStrokes.Count > 0 && o.StrokePoints is null)
            return "--then needs --stroke: the first stroke starts the race";
        if (o.Replay is not null && (o.Demo || o.BenchDraw || o.BenchRace || o.BenchLevelStart || o.BlankWindow || o.Record is not null || o.Stroke is not null || o.Level is not null || o.Screenshot is not null))
            return "--replay runs a tape on its own; it cannot be used with --demo, a benchmark, --record, --stroke, --level or --screenshot";
        // --record together with --replay has already been refused by the rule above, and with
        // --bench-window-session by that benchmark's rule.
        if (o.Record is not null && (o.Demo || o.BenchDraw || o.BenchRace || o.BenchLevelStart || o.BlankWindow))
            return "--record tapes a game's race; it cannot be used with --demo or a benchmark";
        // A headless race benchmark accepts the limit without --quit-after-race, hence the second
        // exception.
        if (maxRaceGiven && !o.QuitAfterRace && !o.BenchRace)
            return "--max-race-seconds needs --quit-after-race";
        return null;
    }

    /// <summary>
    /// Stores one value, returning null on success or the error text. Each case assigns options
    /// only after its checks pass, so a refused value leaves the record as it was. The name must
    /// already have passed TakesValue.
    /// </summary>
    private static string? Apply(ref DesktopOptions options, string name, string value)
    {
        switch (name)
        {
            // Both sides share one range and one message, and the name picks the property
            // afterwards. 1 and 16384 pass; 0 and 16385 fail.
            case "--width":
            case "--height":
                if (!TryInt(value, 1, MaxWindowSide, out var side))
                    return $"{name} must be a whole number from 1 to {MaxWindowSide}, not '{value}'";
                options = name == "--width" ? options with { Width = side } : options with { Height = side };
                return null;
            case "--frames":
                // Zero is refused: DesktopRunner stops once the frames run reach the limit, so a
                // headless run with 0 would end before its first frame.
                if (!TryInt(value, 1, int.MaxValue, out var frames))
                    return $"--frames must be a whole number of at least 1, not '{value}'";
                options = options with { Frames = frames };
                return null;
            case "--fps":
                // Unlike the other whole numbers, zero is allowed here, as it means unpaced.
                if (!TryInt(value, 0, 1000, out var fps))
                    return $"--fps must be a whole number from 0 to 1000, not '{value}'";
                options = options with { Fps = fps };
                return null;
            case "--antialias":
                // Null marks any word other than the two, so "On", "true" and "1" are refused.
                bool? antialias = value switch
                {
                    "on" => true,
                    "off" => false,
                    _ => null,
                };
                if (antialias is null)
                    return $"--antialias must be on or off, not '{value}'";
                options = options with { Antialias = antialias };
                return null;
            case "--level":
                if (!TryInt(value, 1, MaxLevel, out var level))
                    return $"--level must be a whole number from 1 to {MaxLevel}, not '{value}'";
                options = options with { Level = level };
                return null;
            case "--max-race-seconds":
                // Only digits and one decimal point are allowed, with a dot in every system
                // language: "12.5" passes, while "-5", "1e3" and "12,5" fail. The finite test is
                // needed because "NaN" parses as a number and both range comparisons are false for
                // it. 86400 itself is accepted.
                if (!float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds)
                    || !float.IsFinite(seconds) || seconds <= 0f || seconds > MaxRaceLimit)
                    return $"--max-race-seconds must be a number of seconds above 0 and at most {MaxRaceLimit:0}, not '{value}'";
                options = options with { MaxRaceSeconds = seconds };
                return null;
            case "--stroke":
                // Resolved while parsing, so a stroke that cannot be resolved is reported as a bad
                // command line before any game starts. The error text comes from the resolver and
                // is passed on unchanged.
                var points = StrokeSource.Resolve(value, out var strokeError);
                if (points is null)
                    return strokeError;
                options = options with { Stroke = value, StrokePoints = points };
                return null;
            case "--then":
                var atSign = value.LastIndexOf('@');
                if (atSign <= 0)
                    return $"--then must be a stroke and a moment, NAME@12.5, NAME@30m or NAME@50%, not '{value}'";
                // The moment is read before the stroke, so when both are bad the user hears about
                // the moment.
                var moment = StrokeMoment.Parse(value[(atSign + 1)..], out var momentError);
                if (moment is null)
                    return $"--then: {momentError}";
                var later = StrokeSource.Resolve(value[..atSign], out var laterError);
                if (later is null)
                    return laterError;
                // Builds a new list from the old one plus this pair, in command-line order.
                // Nothing is sorted by moment, so "--then line@20 --then tap@10" keeps line first.
                options = options with { ThenStrokes = [.. options.ThenStrokes, (later, moment.Value)] };
                return null;
            case "--screenshot-at":
                var at = ParseFrames(value);
                if (at is null)
                    return $"--screenshot-at must be up to {MaxScreenshots} frame numbers of at least 1, separated by commas, not '{value}'";
                options = options with { ScreenshotAt = at };
                return null;
            case "--server":
                // The scheme test matters even for absolute addresses: on Unix a plain path such
                // as "/tmp/x" parses as an absolute file address. A path after the host is not
                // tested and so is accepted. The other properties are read only once TryCreate has
                // succeeded.
                if (!Uri.TryCreate(value, UriKind.Absolute, out var server) || (server.Scheme != Uri.UriSchemeHttp && server.Scheme != Uri.UriSchemeHttps)
                    || !string.IsNullOrEmpty(server.Query) || !string.IsNullOrEmpty(server.Fragment) || !string.IsNullOrEmpty(server.UserInfo))
                    return $"--server must be an absolute http or https address without query or credentials, not '{value}'";
                options = options with { Server = server };
                return null;
            case "--record":
            case "--replay":
                // An existing folder is refused as it cannot be a tape file. Whether the file
                // exists is not tested, so a missing tape for --replay passes the parse.
                if (!TryFullPath(value, out var tape) || Directory.Exists(tape))
                    return $"{name} needs a file path";
                options = name == "--record" ? options with { Record = tape } : options with { Replay = tape };
                return null;
            case "--data-dir":
                // The folder need not exist yet; DesktopRunner creates the data folder when it
                // starts.
                if (!TryFullPath(value, out var folder))
                    return "--data-dir needs a folder";
                options = options with { DataDir = folder };
                return null;
            // Reached only by --screenshot, the one name in TakesValue without a case of its own.
            default:
                if (!TryFullPath(value, out var file) || Directory.Exists(file))
                    return "--screenshot needs a file path";
                options = options with { Screenshot = file };
                return null;
        }
    }

    /// <summary>Distinct frame numbers in ascending order; null when any part is not a frame number.</summary>
    private static List<int>? ParseFrames(string value)
    {
        // Spaces around the numbers are trimmed, so "10, 20" works. Empty parts are kept and then
        // fail as numbers, which refuses "10,,20" and a trailing comma.
        var parts = value.Split(',', StringSplitOptions.TrimEntries);
        // Counts the parts before duplicates are dropped, so 101 entries are refused even if they
        // all name the same frame.
        if (parts.Length > MaxScreenshots)
            return null;
        // The set both sorts and removes repeats: "30,10,30" becomes 10, 30.
        var frames = new SortedSet<int>();
        foreach (var part in parts)
        {
            if (!TryInt(part, 1, int.MaxValue, out var frame))
                return null;
            frames.Add(frame);
        }
        return frames.ToList();
    }

    /// <summary>
    /// Accepts plain digits only: a sign, a space or a thousands separator fails, and a number too
    /// large for an int fails instead of wrapping round. Both bounds are included. After a false
    /// result value may still hold the number that was out of range, so use it only on true.
    /// </summary>
    private static bool TryInt(string text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    /// <summary>
    /// Makes the path absolute against the current folder at parse time: "out.png" typed in /home/x
    /// becomes "/home/x/out.png", and a later change of folder does not move it. The path need not
    /// exist.
    /// </summary>
    private static bool TryFullPath(string text, out string full)
    {
        full = "";
        // Path.GetFullPath throws on an empty path and on a NUL character, so both are turned away
        // first, as Parse must report bad input and not throw.
        if (string.IsNullOrWhiteSpace(text) || text.Contains('\0'))
            return false;
        full = Path.GetFullPath(text);
        return true;
    }

    /// <summary>
    /// The error must not be null, because ParseResult.Ok looks only at Error and would call a
    /// result without options good.
    /// </summary>
    private static ParseResult Fail(string error) => new(null, error);
}
