using System.Numerics;

namespace Engine.UI;

/// <summary>What a graphic gets when it adds draw items: its rectangle, its placement on screen and what it inherits.</summary>
public readonly struct UIDrawContext
{
    internal UIDrawContext(UIGraphic graphic, in Matrix3x2 toScreen, Rect localRect, float alpha, bool clipped, Rect clip)
    {
        Graphic = graphic;
        ToScreen = toScreen;
        LocalRect = localRect;
        Alpha = alpha;
        Clipped = clipped;
        Clip = clip;
    }

    public UIGraphic Graphic { get; }

    /// <summary>Local space of the graphic's object to screen pixels.</summary>
    public Matrix3x2 ToScreen { get; }

    /// <summary>The graphic's rectangle in its local space.</summary>
    public Rect LocalRect { get; }

    /// <summary>Product of the canvas groups' alpha above the graphic.</summary>
    public float Alpha { get; }

    public bool Clipped { get; }

    public Rect Clip { get; }

    /// <summary><paramref name="color"/> with the graphic's tint and the inherited alpha applied.</summary>
    public Color Final(Color color)
    {
        var c = color * Graphic.Tint;
        return c with { A = c.A * Alpha };
    }
}
