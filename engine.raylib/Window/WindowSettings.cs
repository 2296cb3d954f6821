namespace Engine.Raylib.Window;

/// <summary>How to open the game window.</summary>
public sealed record WindowSettings
{
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public bool Fullscreen { get; init; }

    public string Title { get; init; } = "Spring Dash";

    /// <summary>Frames a second the window paces itself to.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Multisampled edges; costly on software GL, so benchmarks may turn it off.</summary>
    public bool Antialias { get; init; } = true;
}
