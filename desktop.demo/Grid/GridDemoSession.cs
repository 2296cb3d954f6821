using Engine;
using Engine.Raylib;

namespace Desktop.Demo.Grid;

/// <summary>The drag-grid demo (--demo grid) with its overlay in a window.</summary>
public sealed class GridDemoSession : DesktopSession
{
    public override void Build(EngineHost host) => GridDemoScene.Build(host);

    public override void AttachWindow(RaylibBackend backend, EngineHost host) => backend.Overlays.Add(new GridOverlay());
}
