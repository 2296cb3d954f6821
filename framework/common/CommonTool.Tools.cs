using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Logging;

namespace OxBasic.Common;

/// <summary>Random selections, weighted choice, texture rescaling and line–plane intersection.</summary>
public static partial class CommonTool
{
    /// <summary><paramref name="count"/> distinct integers from [0, <paramref name="value"/>) in random order.</summary>
    public static int[] RandomNums(int value, int count) => RandomNums(0, value, count);

    /// <summary>
    /// <paramref name="count"/> distinct integers from [<paramref name="startv"/>, <paramref name="endv"/>) in random
    /// order, drawn from the engine's generator. A count beyond the range gives the whole range; an empty or
    /// reversed range, or a negative count, gives an empty array.
    /// </summary>
    public static int[] RandomNums(int startv, int endv, int count)
    {
        var n = Math.Max(0, endv - startv);
        count = Math.Clamp(count, 0, n);
        var result = new int[count];
        if (count == 0)
            return result;
        var pool = new int[n];
        for (var i = 0; i < n; i++)
            pool[i] = i;
        // Partial Fisher–Yates: each pick is moved out of the undrawn part of the pool.
        for (var i = 0; i < count; i++)
        {
            var r = Rng.Range(0, n - i);
            result[i] = startv + pool[r];
            pool[r] = pool[n - i - 1];
        }
        return result;
    }

    /// <summary>
    /// An index into <paramref name="arr"/> chosen with probability weight / total for non-negative weights;
    /// the last index when every weight is 0, and -1 for an empty or missing array.
    /// </summary>
    public static int RandomNumArr(int[] arr)
    {
        if (arr is null || arr.Length == 0)
            return -1;
        var sums = new long[arr.Length];
        long total = 0;
        for (var i = 0; i < arr.Length; i++)
        {
            total += arr[i];
            sums[i] = total;
        }
        var a = total > 0 ? DrawBelow(total) : 0L;
        for (var i = 0; i < sums.Length; i++)
        {
            if (a < sums[i])
                return i;
        }
        return arr.Length - 1;
    }

    /// <summary>
    /// <paramref name="source"/> itself when it already has the target size; otherwise a new RGBA texture whose pixel
    /// (x, y), counted from the bottom-left, is the source sampled bilinearly (edges clamped) at (x / targetW, y / targetH),
    /// the pixel's lower-left corner. Null, with an error logged, for a missing source, a negative size or an empty source.
    /// </summary>
    public static Texture? ScaleTexure(Texture source, int targetW, int targetH)
    {
        if (source is null || targetW < 0 || targetH < 0)
        {
            EngineLog.Error($"ScaleTexure: cannot scale {(source is null ? "a missing texture" : source.ToString())} to {targetW}x{targetH}");
            return null;
        }
        if (source.Width == targetW && source.Height == targetH)
            return source;
        var pixels = new byte[targetW * targetH * 4];
        if (pixels.Length > 0 && (source.Width == 0 || source.Height == 0))
        {
            EngineLog.Error($"ScaleTexure: {source} has no pixels to scale to {targetW}x{targetH}");
            return null;
        }
        Span<float> colour = stackalloc float[4];
        for (var y = 0; y < targetH; y++)
        {
            var row = (targetH - 1 - y) * targetW * 4;
            for (var x = 0; x < targetW; x++)
            {
                SampleBilinear(source, x / (float)targetW, y / (float)targetH, colour);
                var at = row + x * 4;
                for (var c = 0; c < 4; c++)
                    pixels[at + c] = (byte)Math.Clamp(MathF.Round(colour[c], MidpointRounding.AwayFromZero), 0f, 255f);
            }
        }
        return new Texture(targetW, targetH, pixels);
    }

    /// <summary>
    /// Where the line through <paramref name="point"/> along <paramref name="direct"/> meets the plane through
    /// <paramref name="planePoint"/> with normal <paramref name="planeNormal"/>; non-finite for a line parallel to the plane.
    /// </summary>
    public static Vector3 PointOfLineAndPlane(Vector3 point, Vector3 direct, Vector3 planeNormal, Vector3 planePoint)
    {
        var d = Vector3.Normalize(direct);
        var t = Vector3.Dot(planePoint - point, planeNormal) / Vector3.Dot(d, planeNormal);
        return point + t * d;
    }

    /// <summary>A value in [0, <paramref name="bound"/>) from the engine's generator; the bound may exceed a 32-bit integer.</summary>
    private static long DrawBelow(long bound) =>
        bound <= int.MaxValue ? Rng.Range(0, (int)bound) : (long)(((ulong)Rng.NextUInt() << 32 | Rng.NextUInt()) % (ulong)bound);

    /// <summary>
    /// The source's colour at normalised (u, v) from its bottom-left corner, with texel centres at half-pixel
    /// positions and coordinates beyond the outer centres clamped to the edge.
    /// </summary>
    private static void SampleBilinear(Texture source, float u, float v, Span<float> colour)
    {
        var px = u * source.Width - 0.5f;
        var py = v * source.Height - 0.5f;
        var x0 = (int)MathF.Floor(px);
        var y0 = (int)MathF.Floor(py);
        var fx = px - x0;
        var fy = py - y0;
        var xa = Math.Clamp(x0, 0, source.Width - 1);
        var xb = Math.Clamp(x0 + 1, 0, source.Width - 1);
        var ya = Math.Clamp(y0, 0, source.Height - 1);
        var yb = Math.Clamp(y0 + 1, 0, source.Height - 1);
        var p = source.Pixels;
        for (var c = 0; c < 4; c++)
        {
            var bottom = Lerp(p[Offset(source, xa, ya) + c], p[Offset(source, xb, ya) + c], fx);
            var top = Lerp(p[Offset(source, xa, yb) + c], p[Offset(source, xb, yb) + c], fx);
            colour[c] = Lerp(bottom, top, fy);
        }
    }

    /// <summary>Byte offset of pixel (x, y) counted from the bottom-left; the pixel rows are stored from the top.</summary>
    private static int Offset(Texture texture, int x, int y) => ((texture.Height - 1 - y) * texture.Width + x) * 4;

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
