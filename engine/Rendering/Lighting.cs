namespace Engine.Rendering;

/// <summary>Scene-wide light settings of the running host, which the backend reads every frame.</summary>
public static class Lighting
{
    public static readonly Color DefaultAmbient = new(0.42f, 0.47f, 0.58f);
    public static readonly Color DefaultSky = new(0.62f, 0.80f, 0.95f);

    private static LightSettings L => EngineState.Of.Lighting;

    /// <summary>Light that reaches every surface from all sides; cool by default.</summary>
    public static Color AmbientColor
    {
        get => L.AmbientColor;
        set => L.AmbientColor = value;
    }

    /// <summary>Colour behind everything, used by cameras that clear to the sky.</summary>
    public static Color SkyColor
    {
        get => L.SkyColor;
        set => L.SkyColor = value;
    }

    /// <summary>Puts both colours back to their defaults.</summary>
    public static void Reset()
    {
        AmbientColor = DefaultAmbient;
        SkyColor = DefaultSky;
    }
}
