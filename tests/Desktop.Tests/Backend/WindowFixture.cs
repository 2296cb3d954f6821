using Engine.Raylib;
using Engine.Raylib.Window;
using Engine.Testing;

namespace Desktop.Tests.Backend;

/// <summary>A small real window with its backend over a test host, shared by one test class (CI runs under xvfb-run).</summary>
public sealed class WindowFixture : IDisposable
{
    public const int Size = 160;

    public WindowFixture()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("no X display: run under xvfb-run");
        Host = new TestHost(assetRoot: Path.Combine(AppContext.BaseDirectory, "assets"));
        Backend = RaylibBackend.Open(Host.Host, new WindowSettings { Width = Size, Height = Size, Antialias = false })
            ?? throw new InvalidOperationException("the window did not open");
    }

    public TestHost Host { get; }

    public RaylibBackend Backend { get; }

    public void Dispose()
    {
        Backend.Dispose();
        Host.Dispose();
    }
}
