using System.Numerics;

namespace Engine.UI;

/// <summary>A graphic as placed by the last refresh: where it is on screen and what it inherits.</summary>
internal struct UIElement
{
    public UIGraphic Graphic;

    /// <summary>The graphic's nearest canvas.</summary>
    public Canvas Canvas;

    public int SortingOrder;

    public Rect LocalRect;

    public Matrix3x2 ToScreen;

    public float Alpha;

    /// <summary>No canvas group above turns raycasts off.</summary>
    public bool Blocks;

    /// <summary>The nearest canvas has a raycaster.</summary>
    public bool Raycastable;

    public bool Clipped;

    public Rect Clip;
}
