/*
 * Answers questions about a decoded image by scanning its flat byte array, row by row from the top
 * with three bytes to a pixel. Callers must therefore decode with ColorComponents.RedGreenBlue,
 * since a fourth channel would shift every offset. CountNear walks a clipped square of pixels, the
 * whole-image measures step through the array by three, and the measures over fractional areas
 * take their byte offsets from Region.
 */
using StbImageSharp;

namespace Desktop.Tests.Run;

/// <summary>Measures a decoded screenshot (RGB): colours, luminance and where matching pixels are.</summary>
internal sealed class Picture(ImageResult image)
{
    private readonly byte[] _rgb = image.Data;
    private readonly int _width = image.Width;
    private readonly int _height = image.Height;

    public int Width => _width;

    public int Height => _height;

    /// <summary>Pixels in the square of half-side <paramref name="radius"/> around (x, y), rows from the top, that match.</summary>
    public int CountNear(int x, int y, int radius, Func<int, int, int, bool> match)
    {
        var count = 0;
        // The far edge is excluded, so a radius of 24 covers 48×48 pixels, less what the image
        // border cuts off.
        for (var py = Math.Max(0, y - radius); py < Math.Min(_height, y + radius); py++)
        {
            for (var px = Math.Max(0, x - radius); px < Math.Min(_width, x + radius); px++)
            {
                var i = (py * _width + px) * 3;
                if (match(_rgb[i], _rgb[i + 1], _rgb[i + 2]))
                    count++;
            }
        }
        return count;
    }

    public int DistinctColours()
    {
        var colours = new HashSet<int>();
        for (var i = 0; i < _rgb.Length; i += 3)
            colours.Add(_rgb[i] << 16 | _rgb[i + 1] << 8 | _rgb[i + 2]);
        return colours.Count;
    }

    /// <summary>
    /// Fraction (0 to 1) of the pixels that share the most frequent exact colour; an image without
    /// pixels makes Max throw.
    /// </summary>
    public double CommonestColourShare()
    {
        var counts = new Dictionary<int, int>();
        for (var i = 0; i < _rgb.Length; i += 3)
        {
            var c = _rgb[i] << 16 | _rgb[i + 1] << 8 | _rgb[i + 2];
            counts[c] = counts.GetValueOrDefault(c) + 1;
        }
        return counts.Values.Max() / (double)(_width * _height);
    }

    /// <summary>95th minus 5th percentile of luminance (0..255) in a region given as fractions of the size.</summary>
    public int LuminanceSpread(double x0, double x1, double y0, double y1)
    {
        var values = new List<int>();
        foreach (var i in Region(x0, x1, y0, y1))
            values.Add((int)(0.2126 * _rgb[i] + 0.7152 * _rgb[i + 1] + 0.0722 * _rgb[i + 2]));
        values.Sort();
        // With 100 sorted values this is element 95 minus element 5; an empty region throws here.
        return values[(int)(values.Count * 0.95)] - values[(int)(values.Count * 0.05)];
    }

    public (int R, int G, int B) MeanColour(double x0, double x1, double y0, double y1)
    {
        long r = 0, g = 0, b = 0, n = 0;
        foreach (var i in Region(x0, x1, y0, y1))
        {
            r += _rgb[i];
            g += _rgb[i + 1];
            b += _rgb[i + 2];
            n++;
        }
        // Integer division drops the fraction, and a region without pixels divides by zero.
        return ((int)(r / n), (int)(g / n), (int)(b / n));
    }

    /// <summary>
    /// Yields the offset of each pixel's red byte. Far edges are excluded: 0.93 to 1.0 of 960 rows
    /// gives rows 892 to 959.
    /// </summary>
    private IEnumerable<int> Region(double x0, double x1, double y0, double y1)
    {
        for (var y = (int)(y0 * _height); y < Math.Min(_height, (int)(y1 * _height)); y++)
            for (var x = (int)(x0 * _width); x < Math.Min(_width, (int)(x1 * _width)); x++)
                yield return (y * _width + x) * 3;
    }
}
