using Engine;
using Engine.Raylib;
using Engine.Raylib.Overlay;
using Game.Flow;
using OxBasic.Wire;

namespace Desktop.Demo.Ads;

/// <summary>The ad demo (--demo ads): its panel drawn by the UI drawer in a window, or run headless.</summary>
/// <param name="output">Where the demo's list is also printed.</param>
/// <param name="server">The studio server that serves house ads; the game's server setting when null.</param>
public sealed class AdsDemoSession(TextWriter output, Uri? server) : DesktopSession
{
    private UIDrawer? _ui;

    /// <summary>The demo once built.</summary>
    public AdsDemo? Demo { get; private set; }

    public override void Build(EngineHost host)
    {
        LogHelper.Init();
        var baseUrl = server is null ? GameConst.ServerUrl : server.AbsoluteUri.TrimEnd('/');
        Demo = AdsDemo.Build(output, baseUrl + ServerPaths.HouseAdList);
    }

    public override void AttachWindow(RaylibBackend backend, EngineHost host) => _ui = UIDrawer.Install(backend, host);

    public override void DetachWindow()
    {
        _ui?.Dispose();
        _ui = null;
    }
}
