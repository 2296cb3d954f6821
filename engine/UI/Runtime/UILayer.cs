namespace Engine.UI;

/// <summary>One drawing layer of a refresh: a root canvas or a nested canvas overriding sorting, with its graphics in hierarchy order.</summary>
internal sealed class UILayer
{
    public Canvas Canvas = null!;

    public int Order;

    /// <summary>Place of the layer's canvas in the hierarchy walk; breaks ties between equal orders.</summary>
    public int Sequence;

    /// <summary>Where the layer's first graphic sits in the flattened drawing order.</summary>
    public int Offset;

    public readonly List<UIElement> Elements = new();

    /// <summary>Graphics below hidden objects in this layer: room kept for them, so that showing them grows nothing.</summary>
    public int Room;
}
