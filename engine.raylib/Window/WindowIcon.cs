/*
 * Computes the icon's pixels from geometry, with no image file and no stored state. Paint samples
 * each pixel once at its centre, and Pixel stacks disc, spring and ball from back to front with
 * Over. Coverage turns the distance to a shape's edge into an opacity, which smooths the outlines.
 */
using System.Numerics;

namespace Engine.Raylib.Window;

/// <summary>Paints the window icon in code: an orange ball on a grey spring over a sky-blue disc.</summary>
public static class WindowIcon
{
    /// <summary>Side of the icon in pixels.</summary>
    public const int Size = 64;

    /// <summary>The icon as RGBA bytes, row by row from the top.</summary>
    public static byte[] Paint()
    {
        var pixels = new byte[Size * Size * 4];
        var centre = new Vector2(Size / 2f, Size / 2f);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var colour = Pixel(p, centre);
                var i = (y * Size + x) * 4;
                pixels[i] = ToByte(colour.X);
                pixels[i + 1] = ToByte(colour.Y);
                pixels[i + 2] = ToByte(colour.Z);
                pixels[i + 3] = ToByte(colour.W);
            }
        }
        return pixels;
    }

    private static Vector4 Pixel(Vector2 p, Vector2 centre)
    {
        var colour = Vector4.Zero;
        // A radius of 31 leaves a one-pixel transparent margin around the disc.
        var disc = Coverage(Size / 2f - 1f - Vector2.Distance(p, centre));
        if (disc > 0f)
        {
            var sky = Vector3.Lerp(new Vector3(0.55f, 0.80f, 0.98f), new Vector3(0.35f, 0.62f, 0.92f), p.Y / Size);
            colour = Over(colour, new Vector4(sky, disc));
        }

        // The spring: a zigzag coil between y = 34 and y = 56.
        const float coilTop = 34f, coilBottom = 56f, turns = 4f;
        if (p.Y >= coilTop && p.Y <= coilBottom)
        {
            var t = (p.Y - coilTop) / (coilBottom - coilTop);
            var phase = t * turns * 2f;
            // Triangle wave with period 2: phase 0 gives 1, phase 1 gives -1 and phase 2 gives 1
            // again, so the coil swings 11 pixels to either side of the centre.
            var tri = MathF.Abs(phase - 2f * MathF.Floor(phase / 2f) - 1f) * 2f - 1f;
            var coilX = centre.X + tri * 11f;
            var coil = Coverage(2.6f - MathF.Abs(p.X - coilX));
            colour = Over(colour, new Vector4(0.78f, 0.80f, 0.84f, coil * disc));
        }

        var ballCentre = new Vector2(centre.X, 22f);
        var ball = Coverage(13f - Vector2.Distance(p, ballCentre));
        if (ball > 0f)
        {
            // Full light within 2.4 pixels of a point up and left of the ball's centre, falling to
            // the 0.55 floor at 9.6 pixels.
            var light = Math.Clamp(1.15f - Vector2.Distance(p, ballCentre - new Vector2(4f, 4f)) / 16f, 0.55f, 1f);
            colour = Over(colour, new Vector4(new Vector3(1f, 0.58f, 0.18f) * light, ball));
        }
        return colour;
    }

    /// <summary>
    /// Positive distances lie inside the shape: 0.5 or more gives 1, the edge itself 0.5, and -0.5
    /// or less gives 0.
    /// </summary>
    private static float Coverage(float signedDistance) => Math.Clamp(signedDistance + 0.5f, 0f, 1f);

    private static Vector4 Over(Vector4 below, Vector4 above)
    {
        var a = above.W + below.W * (1f - above.W);
        if (a <= 0f)
            return Vector4.Zero;
        // Colours are not premultiplied, so the weighted sum is divided by the combined alpha,
        // which the check above keeps from being zero.
        var rgb = (new Vector3(above.X, above.Y, above.Z) * above.W + new Vector3(below.X, below.Y, below.Z) * below.W * (1f - above.W)) / a;
        return new Vector4(rgb, a);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
