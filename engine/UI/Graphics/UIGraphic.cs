using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Something drawn in its object's <see cref="UIRect"/>: it adds draw items for the backend and can be hit by
/// pointer raycasts while <see cref="RaycastTarget"/> is on. A graphic without a UIRect has an empty rectangle.
/// </summary>
public abstract class UIGraphic : UIComponent
{
    /// <summary>Colour as authored; multiplied by <see cref="Tint"/> and the canvas groups' alpha when drawn.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Pointer raycasts can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A state colour set by controls (a pressed button), multiplied into <see cref="Color"/>.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The nearest enabled canvas above this graphic, or null.</summary>
    public Canvas? Canvas => Canvas.FindNearest(Transform);

    /// <summary>Adds this graphic's draw items; <paramref name="context"/> gives its rectangle and placement.</summary>
    protected internal abstract void Populate(UIDrawList list, in UIDrawContext context);

    /// <summary>True when a pointer at <paramref name="localPoint"/> (this object's local space) hits the graphic.</summary>
    protected internal virtual bool HitTest(Vector2 localPoint, Rect localRect) => localRect.Contains(localPoint);
}
