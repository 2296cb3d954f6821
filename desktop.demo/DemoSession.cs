using Engine;
using Engine.Raylib;

namespace Desktop.Demo;

/// <summary>The engine demo (--demo): the bouncing capsule on its course, with its title overlay in a window.</summary>
public sealed class DemoSession : DesktopSession
{
    public override void Build(EngineHost host) => DemoScene.Build(host);

    public override void AttachWindow(RaylibBackend backend, EngineHost host) => backend.Overlays.Add(new DemoOverlay());
}
