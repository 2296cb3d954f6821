using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Testing;
using Engine.UI;
using Framework.Tests.Common;
using OxBasic.UI;

namespace Framework.Tests.UI;

/// <summary>
/// A test host at a given window size with the keyed log on and engine log lines recorded, and helpers that
/// build the root canvas a UI manager needs and write panel templates.
/// </summary>
internal sealed class UIHost : IDisposable
{
    public UIHost(int width = 1080, int height = 1920)
    {
        LogHelper.Init();
        Host = new TestHost();
        Screen.SetSize(width, height);
        Log = new LogRecorder();
    }

    public TestHost Host { get; }

    public LogRecorder Log { get; }

    public static AssetLoader Loader => AssetLoader.Current;

    /// <summary>
    /// The root canvas: an active "Canvas" with a rectangle, a canvas, a scaler (1080×1920, the given match) and a
    /// raycaster, and a stretched child "Main"; parts can be left out to test a broken scene.
    /// </summary>
    public SceneObject BuildRoot(float match = 0.5f, bool scaler = true, bool main = true, string name = "Canvas")
    {
        var root = new SceneObject(name) { Layer = Layers.UI };
        root.AddComponent<UIRect>();
        root.AddComponent<Canvas>();
        if (scaler)
        {
            var s = root.AddComponent<CanvasScaler>();
            s.ReferenceResolution = new Vector2(1080f, 1920f);
            s.MatchWidthOrHeight = match;
        }
        root.AddComponent<UIRaycaster>();
        if (main)
        {
            var child = new SceneObject("Main") { Layer = Layers.UI };
            child.Transform.SetParent(root.Transform, false);
            child.AddComponent<UIRect>().StretchOverParent();
        }
        return root;
    }

    /// <summary>A manager over a freshly built root.</summary>
    public UIMgr NewManager()
    {
        BuildRoot();
        return new UIMgr(Loader);
    }

    /// <summary>Writes a panel template at <paramref name="path"/> and returns the path.</summary>
    public string WritePanel(string path, string json)
    {
        Host.WriteAsset(path, json);
        return path;
    }

    /// <summary>Presses and releases at <paramref name="at"/> (pixels), one frame each, after a frame of hovering.</summary>
    public void Tap(Vector2 at)
    {
        Host.Pointer(at, false);
        Host.Step();
        Host.Pointer(at, true);
        Host.Step();
        Host.Pointer(at, false);
        Host.Step();
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        XDebug.SetLogActive(LogHelper.NOLOG);
    }
}
