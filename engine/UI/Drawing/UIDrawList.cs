using System.Numerics;
using Engine.Assets;

namespace Engine.UI;

/// <summary>
/// The UI of one frame as a flat list of draw items, bottom to top. Built by <see cref="UISystem.BuildDrawList"/>;
/// its storage is reused from frame to frame, so walking it allocates nothing.
/// </summary>
public sealed class UIDrawList
{
    private UIDrawItem[] _items = new UIDrawItem[64];

    public int Count { get; private set; }

    /// <summary>The items in drawing order.</summary>
    public ReadOnlySpan<UIDrawItem> Items => _items.AsSpan(0, Count);

    public ref readonly UIDrawItem this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
                throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[index];
        }
    }

    /// <summary>Adds an axis-aligned local rectangle with texture coordinates <paramref name="uv"/> (v up: 0 is the picture's bottom).</summary>
    public void AddQuad(in UIDrawContext context, Rect local, Rect uv, Texture? texture, Color color)
    {
        AddQuad(context,
            new Vector2(local.XMin, local.YMin), new Vector2(local.XMin, local.YMax),
            new Vector2(local.XMax, local.YMax), new Vector2(local.XMax, local.YMin),
            new Vector2(uv.XMin, uv.YMin), new Vector2(uv.XMin, uv.YMax),
            new Vector2(uv.XMax, uv.YMax), new Vector2(uv.XMax, uv.YMin),
            texture, color);
    }

    /// <summary>Adds a shape of four local points with their texture coordinates (v up); repeat the third for a triangle.</summary>
    public void AddQuad(in UIDrawContext context, Vector2 a, Vector2 b, Vector2 c, Vector2 d,
        Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD, Texture? texture, Color color)
    {
        var final = context.Final(color);
        if (final.A <= 0f || (context.Clipped && context.Clip.IsEmpty))
            return;
        ref var item = ref Next();
        var m = context.ToScreen;
        item.Kind = UIDrawKind.Quad;
        item.P0 = Vector2.Transform(a, m);
        item.P1 = Vector2.Transform(b, m);
        item.P2 = Vector2.Transform(c, m);
        item.P3 = Vector2.Transform(d, m);
        item.Uv0 = FlipV(uvA);
        item.Uv1 = FlipV(uvB);
        item.Uv2 = FlipV(uvC);
        item.Uv3 = FlipV(uvD);
        item.Texture = texture.IsLive() ? texture : null;
        item.Color = final;
        item.Text = null;
        item.Font = null;
        item.FontSize = 0f;
        Finish(ref item, context);
    }

    /// <summary>Adds one line of text whose box (local space) is <paramref name="lineBox"/>; the font size is in local units.</summary>
    public void AddText(in UIDrawContext context, Rect lineBox, string text, FontAsset? font, float fontSize, Color color)
    {
        var final = context.Final(color);
        if (final.A <= 0f || text.Length == 0 || (context.Clipped && context.Clip.IsEmpty))
            return;
        ref var item = ref Next();
        var m = context.ToScreen;
        item.Kind = UIDrawKind.Text;
        item.P0 = Vector2.Transform(new Vector2(lineBox.XMin, lineBox.YMin), m);
        item.P1 = Vector2.Transform(new Vector2(lineBox.XMin, lineBox.YMax), m);
        item.P2 = Vector2.Transform(new Vector2(lineBox.XMax, lineBox.YMax), m);
        item.P3 = Vector2.Transform(new Vector2(lineBox.XMax, lineBox.YMin), m);
        item.Uv0 = item.Uv1 = item.Uv2 = item.Uv3 = default;
        item.Texture = null;
        item.Color = final;
        item.Text = text;
        item.Font = font.IsLive() ? font : null;
        item.FontSize = fontSize * UIMath.VerticalScale(m);
        Finish(ref item, context);
    }

    internal void Clear()
    {
        // Drop references so that freed textures and destroyed graphics are not kept alive by old items.
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    private ref UIDrawItem Next()
    {
        if (Count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        return ref _items[Count++];
    }

    private static void Finish(ref UIDrawItem item, in UIDrawContext context)
    {
        item.Clipped = context.Clipped;
        item.Clip = context.Clip;
        item.Source = context.Graphic;
    }

    private static Vector2 FlipV(Vector2 uv) => new(uv.X, 1f - uv.Y);
}
