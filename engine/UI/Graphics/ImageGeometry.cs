using System.Numerics;
using Engine.Assets;

namespace Engine.UI;

/// <summary>The shapes of sliced and filled images, as quads (texture coordinates with v up).</summary>
internal static class ImageGeometry
{
    public static readonly Rect FullUv = new(0f, 0f, 1f, 1f);

    // Corners of the unit square lie 45, 135, 225 and 315 degrees away from the middle of any edge.
    private static readonly float[] s_cornerOffsets = { 45f, 135f, 225f, 315f };

    /// <summary>Nine patches: the border widths (texture pixels, one per local unit) stay fixed, shrunk in proportion when the rectangle is smaller.</summary>
    public static void AddSliced(UIDrawList list, in UIDrawContext context, Rect rect, UISprite sprite, Texture texture, bool fillCenter, Color color)
    {
        var b = sprite.border;
        float left = MathF.Max(0f, b.X), bottom = MathF.Max(0f, b.Y), right = MathF.Max(0f, b.Z), top = MathF.Max(0f, b.W);
        var uLeft = left / texture.Width;
        var uRight = 1f - right / texture.Width;
        var vBottom = bottom / texture.Height;
        var vTop = 1f - top / texture.Height;
        if (left + right > rect.Width)
        {
            var k = rect.Width / (left + right);
            left *= k;
            right *= k;
        }
        if (bottom + top > rect.Height)
        {
            var k = rect.Height / (bottom + top);
            bottom *= k;
            top *= k;
        }
        Span<float> xs = stackalloc float[] { rect.XMin, rect.XMin + left, rect.XMax - right, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.YMin, rect.YMin + bottom, rect.YMax - top, rect.YMax };
        Span<float> us = stackalloc float[] { 0f, uLeft, uRight, 1f };
        Span<float> vs = stackalloc float[] { 0f, vBottom, vTop, 1f };
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !fillCenter)
                    continue;
                var cell = new Rect(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
                if (cell.IsEmpty)
                    continue;
                var uv = new Rect(us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row]);
                list.AddQuad(context, cell, uv, texture, color);
            }
        }
    }

    /// <summary>The revealed part of a filled image.</summary>
    public static void AddFilled(UIDrawList list, in UIDrawContext context, Rect rect, Texture? texture,
        FillMethod method, int origin, float amount, bool clockwise, Color color)
    {
        if (amount <= 0f)
            return;
        switch (method)
        {
            case FillMethod.Vertical:
            {
                var h = rect.Height * amount;
                var fromTop = origin == 1;
                var local = new Rect(rect.X, fromTop ? rect.YMax - h : rect.Y, rect.Width, h);
                var uv = new Rect(0f, fromTop ? 1f - amount : 0f, 1f, amount);
                list.AddQuad(context, local, uv, texture, color);
                break;
            }
            case FillMethod.Radial360:
                AddRadial(list, context, rect, texture, origin, amount, clockwise, color);
                break;
            default:
            {
                var w = rect.Width * amount;
                var fromRight = origin == 1;
                var local = new Rect(fromRight ? rect.XMax - w : rect.X, rect.Y, w, rect.Height);
                var uv = new Rect(fromRight ? 1f - amount : 0f, 0f, amount, 1f);
                list.AddQuad(context, local, uv, texture, color);
                break;
            }
        }
    }

    /// <summary>
    /// A sweep of <paramref name="amount"/> × 360° around the centre, from the middle of the origin edge, as a fan
    /// of triangles. Angles are taken in the unit square, so a quarter of the fill always reaches a corner.
    /// </summary>
    private static void AddRadial(UIDrawList list, in UIDrawContext context, Rect rect, Texture? texture, int origin, float amount, bool clockwise, Color color)
    {
        if (amount >= 1f)
        {
            list.AddQuad(context, rect, FullUv, texture, color);
            return;
        }
        var start = origin switch
        {
            1 => 0f,
            2 => 90f,
            3 => 180f,
            _ => -90f,
        };
        var direction = clockwise ? -1f : 1f;
        var sweep = amount * 360f;
        Span<Vector2> boundary = stackalloc Vector2[6];
        var count = 0;
        boundary[count++] = SquarePoint(start);
        foreach (var offset in s_cornerOffsets)
        {
            if (offset < sweep)
                boundary[count++] = SquarePoint(start + direction * offset);
        }
        boundary[count++] = SquarePoint(start + direction * sweep);

        var centre = ToLocal(Vector2.Zero, rect);
        var centreUv = ToUv(Vector2.Zero);
        for (var i = 0; i + 1 < count; i++)
        {
            var a = boundary[i];
            var b = boundary[i + 1];
            list.AddQuad(context, centre, ToLocal(a, rect), ToLocal(b, rect), ToLocal(b, rect),
                centreUv, ToUv(a), ToUv(b), ToUv(b), texture, color);
        }
    }

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> leaves the square [-1,1]².</summary>
    private static Vector2 SquarePoint(float degrees)
    {
        var radians = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        var m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return d / m;
    }

    private static Vector2 ToLocal(Vector2 unit, Rect rect) =>
        new(rect.X + (unit.X + 1f) * 0.5f * rect.Width, rect.Y + (unit.Y + 1f) * 0.5f * rect.Height);

    private static Vector2 ToUv(Vector2 unit) => new((unit.X + 1f) * 0.5f, (unit.Y + 1f) * 0.5f);
}
