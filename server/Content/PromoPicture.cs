namespace Server.Content;

/// <summary>
/// Paints a small house-ad picture for a fresh data folder: a runner on its spring bouncing over a meadow
/// under a sky, in the colours of the promoted game, so the ad reads as a game at a glance.
/// </summary>
public static class PromoPicture
{
    /// <summary>Colours of one picture: the sky's top and horizon, the ground and the runner's body.</summary>
    public readonly record struct Palette((byte R, byte G, byte B) SkyTop, (byte R, byte G, byte B) SkyLow, (byte R, byte G, byte B) Ground, (byte R, byte G, byte B) Runner);

    private static readonly (byte R, byte G, byte B) Sun = (255, 214, 90);
    private static readonly (byte R, byte G, byte B) Skin = (246, 226, 206);
    private static readonly (byte R, byte G, byte B) Eye = (40, 40, 56);
    private static readonly (byte R, byte G, byte B) Spring = (170, 176, 190);
    private static readonly (byte R, byte G, byte B) Shadow = (60, 70, 60);

    /// <summary>The picture as PNG bytes, <paramref name="width"/>×<paramref name="height"/> pixels.</summary>
    public static byte[] Paint(int width, int height, Palette palette)
    {
        var rgb = new byte[width * height * 3];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var c = PixelAt(x / (float)width, y / (float)height, width / (float)height, palette);
                var i = (y * width + x) * 3;
                (rgb[i], rgb[i + 1], rgb[i + 2]) = c;
            }
        return PngEncoder.Encode(width, height, rgb);
    }

    /// <summary>The colour at (u, v), both 0..1 from the top-left; <paramref name="aspect"/> keeps circles round.</summary>
    private static (byte, byte, byte) PixelAt(float u, float v, float aspect, Palette p)
    {
        var x = u * aspect;
        bool Circle(float cx, float cy, float r) => (x - cx * aspect) * (x - cx * aspect) + (v - cy) * (v - cy) <= r * r;

        const float groundTop = 0.78f;
        const float runnerX = 0.38f;
        if (Circle(runnerX, 0.30f, 0.12f))
            return Circle(runnerX - 0.02f, 0.28f, 0.025f) || Circle(runnerX + 0.03f, 0.28f, 0.025f) ? Eye : Skin;
        if (Circle(runnerX, 0.20f, 0.1f) && v < 0.24f)
            return Darker(p.Runner);
        if (MathF.Abs(u - runnerX) * aspect < 0.11f && v is > 0.40f and < 0.62f)
            return p.Runner;
        // The spring: a zigzag under the body.
        if (v is >= 0.62f and < 0.76f)
        {
            var phase = (v - 0.62f) / 0.035f % 2f;
            var along = phase < 1f ? phase : 2f - phase;
            var wire = runnerX * aspect + (along - 0.5f) * 0.16f;
            if (MathF.Abs(x - wire) < 0.025f)
                return Spring;
        }
        if (v >= groundTop)
            return v < groundTop + 0.04f ? Lighter(p.Ground) : Circle(runnerX, 0.86f, 0.09f) && v < 0.9f ? Shadow : p.Ground;
        if (Circle(0.84f, 0.24f, 0.13f))
            return Sun;
        return Mix(p.SkyTop, p.SkyLow, v / groundTop);
    }

    private static (byte, byte, byte) Mix((byte R, byte G, byte B) a, (byte R, byte G, byte B) b, float t) =>
        ((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t));

    private static (byte, byte, byte) Darker((byte R, byte G, byte B) c) => Mix(c, (20, 20, 40), 0.35f);

    private static (byte, byte, byte) Lighter((byte R, byte G, byte B) c) => Mix(c, (255, 255, 255), 0.35f);
}
