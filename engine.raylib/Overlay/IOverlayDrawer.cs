namespace Engine.Raylib.Overlay;

/// <summary>Something drawn flat over the 3D views each frame (the UI canvases, debug text).</summary>
public interface IOverlayDrawer
{
    /// <summary>Draws in window pixels, origin top-left; the 2D drawing state is set up.</summary>
    void DrawOverlay(OverlayContext context);
}
