namespace Desktop.Options;

/// <summary>What the player program was asked to do on its command line.</summary>
public sealed record DesktopOptions
{
    /// <summary>Window width used when none is given: portrait 9:16.</summary>
    public const int DefaultWidth = 540;

    /// <summary>Window height used when none is given.</summary>
    public const int DefaultHeight = 960;

    /// <summary>Window width in pixels, or null for the mode's default.</summary>
    public int? Width { get; init; }

    /// <summary>Window height in pixels, or null for the mode's default.</summary>
    public int? Height { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>Folder for the settings store and the log; null resolves the usual data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Full path of a PNG to save of the last frame before quitting.</summary>
    public string? Screenshot { get; init; }

    /// <summary>No window and no drawing: the loop runs as fast as it can with 1/60 s frames.</summary>
    public bool Headless { get; init; }

    /// <summary>Measure drawing cost instead of playing.</summary>
    public bool BenchDraw { get; init; }

    public bool Help { get; init; }
}
