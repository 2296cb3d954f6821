using Engine.Raylib.Recording;
using Engine.Raylib.Text;

namespace Engine.Raylib.Overlay;

/// <summary>What an overlay drawer gets: the drawing area's size and the game's fonts.</summary>
public sealed class OverlayContext
{
    internal OverlayContext(FontLibrary fonts)
    {
        Fonts = fonts;
    }

    /// <summary>Width of the drawing area in pixels.</summary>
    public int Width { get; internal set; }

    /// <summary>Height of the drawing area in pixels.</summary>
    public int Height { get; internal set; }

    public FontLibrary Fonts { get; }

    /// <summary>While set, the backend's own overlay drawers also write what they draw here.</summary>
    internal DrawRecording? Recording { get; set; }
}
