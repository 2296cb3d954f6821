namespace Engine.UI;

/// <summary>
/// How a filled <see cref="UIImage"/> reveals its sprite. Origins: horizontal 0 left, 1 right; vertical
/// 0 bottom, 1 top; radial 0 bottom, 1 right, 2 top, 3 left (the middle of that edge).
/// </summary>
public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,

    /// <summary>A sweep around the centre starting at the origin edge.</summary>
    Radial360 = 2,
}
