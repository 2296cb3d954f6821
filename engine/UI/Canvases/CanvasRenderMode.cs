namespace Engine.UI;

/// <summary>Where a root canvas lives in the world. Either way it is drawn flat over the 3D views.</summary>
public enum CanvasRenderMode
{
    /// <summary>World units are screen pixels: the canvas spans (0,0) to (width,height) at z = 0.</summary>
    ScreenSpace = 0,

    /// <summary>The canvas faces a camera at <see cref="Canvas.PlaneDistance"/> and fills its view there.</summary>
    CameraSpace = 1,
}
