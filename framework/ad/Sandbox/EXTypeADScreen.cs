using System.Numerics;
using Engine;
using Engine.UI;

namespace OxBasic.AD;

/// <summary>The sandbox network's own canvas, over everything else, made when its first ad shows.</summary>
public sealed class EXTypeADScreen
{
    /// <summary>Sorting order of the sandbox canvas: above the application's panels.</summary>
    public const int SortingOrder = 1000;

    private Canvas? _canvas;

    /// <summary>The canvas, made on first use.</summary>
    public Canvas Canvas
    {
        get
        {
            if (_canvas.IsLive())
                return _canvas!;
            var obj = new SceneObject("EXTypeAD Screen") { Layer = Layers.UI };
            obj.AddComponent<UIRect>();
            _canvas = obj.AddComponent<Canvas>();
            _canvas.SortingOrder = SortingOrder;
            var scaler = obj.AddComponent<CanvasScaler>();
            scaler.ReferenceResolution = new Vector2(1080f, 1920f);
            obj.AddComponent<UIRaycaster>();
            return _canvas;
        }
    }

    /// <summary>Removes the canvas and every ad on it.</summary>
    public void Destroy()
    {
        if (_canvas.IsLive())
            SceneObject.Destroy(_canvas!.Owner);
        _canvas = null;
    }
}
