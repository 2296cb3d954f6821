using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Assets;
using Engine.Settings;
using Engine.UI;

namespace Bench;

/// <summary>
/// Building the UI draw list for a panel of 100 images (simple, sliced and filled) with a text each, in a nested
/// sorting canvas under a faded canvas group, against the floor of the same work: walking the same objects and
/// reading each one's world matrix. The draw list must allocate nothing once warmed up.
/// </summary>
[MemoryDiagnoser]
public class UIDrawListBench
{
    private const int Images = 100;
    private EngineHost _host = null!;
    private UISystem _ui = null!;
    private SceneObject _root = null!;

    [GlobalSetup]
    public void Setup()
    {
        Screen.SetSize(540, 960);
        _host = new EngineHost(new EngineOptions
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "bench-ui"),
            Settings = new MemorySettingsStore(),
            LogToFile = false,
            LogToStandardError = false,
        });
        _root = new SceneObject("Canvas");
        _root.AddComponent<UIRect>();
        _root.AddComponent<Canvas>();
        _root.AddComponent<CanvasScaler>();
        _root.AddComponent<UIRaycaster>();
        var panel = Child(_root, "Panel");
        panel.AddComponent<UICanvasGroup>().Alpha = 0.8f;
        var layer = panel.AddComponent<Canvas>();
        layer.OverrideSorting = true;
        layer.SortingOrder = 100;
        var sprite = UISprite.From(new Texture(16, 16, new byte[16 * 16 * 4]), new Vector4(4f));
        for (var i = 0; i < Images; i++)
        {
            var obj = Child(panel, "Image" + i);
            var rect = obj.GetComponent<UIRect>()!;
            rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
            rect.SizeDelta = new Vector2(120f, 60f);
            rect.AnchoredPosition = new Vector2(i % 10 * 100f, i / 10 * 180f);
            var image = obj.AddComponent<UIImage>();
            image.Sprite = sprite;
            image.Type = (ImageType)(i % 3);
            image.FillAmount = 0.6f;
            Child(obj, "Label").AddComponent<UIText>().Text = "Level " + i;
        }
        _ui = UISystem.Current;
        for (var i = 0; i < 10; i++)
            _host.RunFrame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public float WalkTransforms() => Walk(_root.Transform);

    [Benchmark]
    public int BuildDrawList() => _ui.BuildDrawList().Count;

    private static float Walk(Transform t)
    {
        var sum = t.LocalToWorld.M41;
        for (var i = 0; i < t.ChildCount; i++)
            sum += Walk(t.GetChild(i));
        return sum;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        var rect = obj.AddComponent<UIRect>();
        rect.StretchOverParent();
        return obj;
    }
}
