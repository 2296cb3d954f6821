namespace Engine.UI;

/// <summary>
/// Clips the drawing and the pointer hits of this object's graphics and everything below it to this object's
/// rectangle (its screen bounds). Nested clips intersect. A scroll view's viewport carries one.
/// </summary>
public sealed class UIRectClip : Component
{
}
