namespace Engine.UI;

/// <summary>How a <see cref="CanvasScaler"/> turns the window size into the canvas's scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>One fixed factor whatever the window size.</summary>
    ConstantPixelSize = 0,

    /// <summary>Scale from the reference resolution, blending width and height by the match factor.</summary>
    ScaleWithScreenSize = 1,

    /// <summary>
    /// Scale by the window's shorter side against the reference's shorter side, so a landscape window draws
    /// everything as large as the portrait window of the same short side.
    /// </summary>
    ScaleWithShorterSide = 2,
}
