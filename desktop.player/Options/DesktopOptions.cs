using System.Numerics;
using Game.UI.Strokes;

namespace Desktop.Options;

/// <summary>What the player program was asked to do on its command line.</summary>
public sealed record DesktopOptions
{
    /// <summary>Window width used when none is given: portrait 9:16.</summary>
    public const int DefaultWidth = 540;

    /// <summary>Window height used when none is given.</summary>
    public const int DefaultHeight = 960;

    /// <summary>Game seconds an unattended race may last before it ends as a time-out.</summary>
    public const float DefaultMaxRaceSeconds = 300f;

    /// <summary>Window width in pixels, or null for the mode's default.</summary>
    public int? Width { get; init; }

    /// <summary>Window height in pixels, or null for the mode's default.</summary>
    public int? Height { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>Folder for the settings store and the log; null resolves the usual data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>
    /// The studio server's base address; null keeps analytics events in the data folder unsent and leaves the
    /// leaderboard on its setting or the default address.
    /// </summary>
    public Uri? Server { get; init; }

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Full path of a PNG to save of the last frame before quitting (and, numbered, of the frames in <see cref="ScreenshotAt"/>).</summary>
    public string? Screenshot { get; init; }

    /// <summary>Frames to save as pictures besides the last one, in ascending order; null when not asked.</summary>
    public IReadOnlyList<int>? ScreenshotAt { get; init; }

    /// <summary>No window and no drawing: the loop runs as fast as it can with 1/60 s frames.</summary>
    public bool Headless { get; init; }

    /// <summary>Frames a second the window paces itself to; 0 runs unpaced; null for 60.</summary>
    public int? Fps { get; init; }

    /// <summary>Multisampled edges (--antialias on|off); null for the window's default (on).</summary>
    public bool? Antialias { get; init; }

    /// <summary>Show a demo scene instead of the game.</summary>
    public bool Demo { get; init; }

    /// <summary>Which demo scene (--demo NAME); null for the engine demo.</summary>
    public string? DemoScene { get; init; }

    /// <summary>Store this as the current level before the game starts; null keeps the stored one.</summary>
    public int? Level { get; init; }

    /// <summary>The --stroke value as given: a canonical stroke name or the path of a stroke file.</summary>
    public string? Stroke { get; init; }

    /// <summary>The stroke to draw when the level starts, in the drawing area's own coordinates (0..1).</summary>
    public IReadOnlyList<Vector2>? StrokePoints { get; init; }

    /// <summary>Strokes drawn after the first (--then), each from its moment of the race on, in order.</summary>
    public IReadOnlyList<(IReadOnlyList<Vector2> Points, StrokeMoment At)> ThenStrokes { get; init; } = [];

    /// <summary>Print the race line and quit once the result panel shows.</summary>
    public bool QuitAfterRace { get; init; }

    /// <summary>Game seconds after which an unattended race ends as a time-out.</summary>
    public float MaxRaceSeconds { get; init; } = DefaultMaxRaceSeconds;

    /// <summary>Print frame-time percentiles (whole run and race) at exit.</summary>
    public bool FrameStats { get; init; }

    /// <summary>Print the start-up's timeline (window, scene, first frame) once the first frame is done.</summary>
    public bool StartupTrace { get; init; }

    /// <summary>Measure drawing cost instead of playing.</summary>
    public bool BenchDraw { get; init; }

    /// <summary>What --bench-draw draws: <see cref="DrawBenchCubes"/> (the default) or <see cref="DrawBenchRace"/>.</summary>
    public string BenchDrawScene { get; init; } = DrawBenchCubes;

    /// <summary>--bench-draw cubes: 600 lit cubes against raw drawing of the same cubes.</summary>
    public const string DrawBenchCubes = "cubes";

    /// <summary>--bench-draw race: one race frame against a raw replay of its own draw list.</summary>
    public const string DrawBenchRace = "race";

    /// <summary>Measure a headless race (speed, allocations, collections) instead of playing.</summary>
    public bool BenchRace { get; init; }

    /// <summary>Measure level starts (time and bytes) at levels 1, 20, 40 and 400 of generated level lists instead of playing.</summary>
    public bool BenchLevelStart { get; init; }

    /// <summary>Play a scripted session in the window (hall, race, Next, race, Retry, race) and report its long frames instead of playing.</summary>
    public bool BenchWindowSession { get; init; }

    /// <summary>Open a plain window, draw one empty frame and quit: the reference for timing the start-up.</summary>
    public bool BlankWindow { get; init; }

    /// <summary>Write the race's tape to this file when it ends; null keeps it only in the data folder.</summary>
    public string? Record { get; init; }

    /// <summary>Re-run the tape in this file headless instead of playing.</summary>
    public string? Replay { get; init; }

    /// <summary>Switch the leaderboard on for this run.</summary>
    public bool Leaderboard { get; init; }

    public bool Help { get; init; }

    /// <summary>True when the program plays a race on its own (a scripted stroke or quitting after the race).</summary>
    public bool Unattended => StrokePoints is not null || QuitAfterRace;
}
