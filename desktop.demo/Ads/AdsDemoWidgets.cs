/*
 * Builds the ad demo's panel pieces as new scene objects under a given parent. TopLeft is the
 * base: Label and MakeButton place their objects through it, and MakeButton adds a Fill image and
 * a Label caption on top. The helpers keep nothing between calls; the colours here are the shared
 * palette.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Desktop.Demo.Ads;

/// <summary>Small builders for the ad demo's panel: rectangles, labels and buttons in reference pixels.</summary>
internal static class AdsDemoWidgets
{
    public static readonly Color Ink = new(0.16f, 0.18f, 0.26f);
    public static readonly Color Paper = new(0.97f, 0.95f, 0.90f);
    public static readonly Color Button = new(0.35f, 0.58f, 0.95f);
    public static readonly Color Sky = new(0.78f, 0.88f, 0.98f);

    /// <summary>A rectangle anchored at the top-left of <paramref name="parent"/>, <paramref name="position"/> from that corner (y down).</summary>
    public static UIRect TopLeft(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name) { Layer = Layers.UI };
        obj.Transform.SetParent(parent, false);
        var rect = obj.AddComponent<UIRect>();
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        // Pivot and anchors share the top-left corner, so a larger size grows right and down while
        // the corner stays put.
        rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = size;
        // The UI's y axis points up, so a position of (40, 30) becomes (40, -30): 30 below the
        // parent's top edge.
        rect.AnchoredPosition = new Vector2(position.X, -position.Y);
        return rect;
    }

    public static UIImage Fill(SceneObject obj, Color color)
    {
        var image = obj.AddComponent<UIImage>();
        image.Color = color;
        return image;
    }

    public static UIText Label(Transform parent, string text, Vector2 position, Vector2 size, float fontSize, TextAlign align = TextAlign.Left)
    {
        var label = TopLeft("Label", parent, position, size).Owner.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = Ink;
        label.Alignment = align;
        label.RaycastTarget = false;
        return label;
    }

    public static UIButton MakeButton(Transform parent, string name, string text, Vector2 position, Vector2 size, Action onClick)
    {
        var rect = TopLeft(name, parent, position, size);
        var image = Fill(rect.Owner, Button);
        var button = rect.Owner.AddComponent<UIButton>();
        button.TargetGraphic = image;
        // The caption is a child of the button's rectangle, hence the zero position and full size;
        // Label sets Ink, so Paper must be assigned afterwards.
        var label = Label(rect.Transform, text, Vector2.Zero, size, 40f, TextAlign.Center);
        label.Color = Paper;
        button.OnClick.AddListener(onClick);
        return button;
    }
}
