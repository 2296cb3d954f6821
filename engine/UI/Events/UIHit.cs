namespace Engine.UI;

/// <summary>A graphic under a screen point, with its nearest canvas and its layer's sorting order; empty when nothing was hit.</summary>
public readonly record struct UIHit(UIGraphic? Graphic, Canvas? Canvas, int SortingOrder)
{
    /// <summary>The hit graphic's object, or null.</summary>
    public SceneObject? Object => Graphic?.Owner;

    public bool IsHit => Graphic is not null;
}
