using RColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>Converts engine colours (floats 0..1) to raylib's bytes.</summary>
public static class RaylibColors
{
    public static RColor ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
