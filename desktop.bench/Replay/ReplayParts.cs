namespace Desktop.Bench.Replay;

/// <summary>Which parts of a recorded frame a <see cref="RawFrameReplay"/> draws.</summary>
[Flags]
public enum ReplayParts
{
    /// <summary>Only the views' clears and the sky.</summary>
    Clears = 0,

    /// <summary>The views' mesh draw calls.</summary>
    Meshes = 1,

    /// <summary>The views' line ribbons and particles.</summary>
    Effects = 2,

    /// <summary>The overlay's quads.</summary>
    OverlayQuads = 4,

    /// <summary>The overlay's texts.</summary>
    Text = 8,

    All = Meshes | Effects | OverlayQuads | Text,
}
