using Engine;
using Engine.Raylib;
using Engine.Raylib.Overlay;

namespace Desktop.Demo.Ads;

/// <summary>The ad demo (--demo ads): its panel drawn by the UI drawer in a window, or run headless.</summary>
public sealed class AdsDemoSession(TextWriter output) : DesktopSession
{
    private UIDrawer? _ui;

    /// <summary>The demo once built.</summary>
    public AdsDemo? Demo { get; private set; }

    public override void Build(EngineHost host)
    {
        LogHelper.Init();
        Demo = AdsDemo.Build(output);
    }

    public override void AttachWindow(RaylibBackend backend, EngineHost host) => _ui = UIDrawer.Install(backend, host);

    public override void DetachWindow()
    {
        _ui?.Dispose();
        _ui = null;
    }
}
