namespace Engine.Rendering;

/// <summary>One host's scene-wide light colours; <see cref="Lighting"/> reads the running host's.</summary>
public sealed class LightSettings
{
    /// <summary>Light that reaches every surface from all sides; cool by default.</summary>
    public Color AmbientColor { get; set; } = Lighting.DefaultAmbient;

    /// <summary>Colour behind everything, used by cameras that clear to the sky.</summary>
    public Color SkyColor { get; set; } = Lighting.DefaultSky;
}
