namespace Engine.UI;

/// <summary>How a <see cref="CanvasScaler"/> turns the window size into the canvas's scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>One fixed factor whatever the window size.</summary>
    ConstantPixelSize = 0,

    /// <summary>Scale from the reference resolution, blending width and height by the match factor.</summary>
    ScaleWithScreenSize = 1,
}
