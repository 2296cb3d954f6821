using System.Numerics;
using Engine.Testing;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A test host with a window size and helpers that build canvases and UI objects.</summary>
internal sealed class UIScene : IDisposable
{
    public UIScene(int width = 1000, int height = 2000)
    {
        Host = new TestHost();
        Screen.SetSize(width, height);
    }

    public TestHost Host { get; }

    public UISystem UI => UISystem.Current;

    /// <summary>A root canvas at scale 1 (no scaler) with a raycaster unless told otherwise.</summary>
    public Canvas Root(string name = "Canvas", int sortingOrder = 0, bool raycaster = true)
    {
        var obj = new SceneObject(name) { Layer = Layers.UI };
        obj.AddComponent<UIRect>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        if (raycaster)
            obj.AddComponent<UIRaycaster>();
        return canvas;
    }

    /// <summary>A UI object under <paramref name="parent"/> with the given anchors, size delta, position and pivot.</summary>
    public static UIRect Rect(string name, Component parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta,
        Vector2 position = default, Vector2? pivot = null)
    {
        var obj = new SceneObject(name) { Layer = Layers.UI };
        obj.Transform.SetParent(parent.Transform, false);
        var rect = obj.AddComponent<UIRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot ?? new Vector2(0.5f);
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A rectangle stretched over its parent with a plain image on it.</summary>
    public static UIImage FullImage(string name, Component parent) =>
        Rect(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero).Owner.AddComponent<UIImage>();

    /// <summary>A fixed-size image with its lower-left corner at <paramref name="position"/> from the parent's lower-left corner.</summary>
    public static UIImage Image(string name, Component parent, Vector2 position, Vector2 size) =>
        Rect(name, parent, Vector2.Zero, Vector2.Zero, size, position, Vector2.Zero).Owner.AddComponent<UIImage>();

    /// <summary>Moves the pointer (pressed or not) and runs one frame.</summary>
    public void Pointer(Vector2 position, bool down)
    {
        Host.Pointer(position, down);
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
