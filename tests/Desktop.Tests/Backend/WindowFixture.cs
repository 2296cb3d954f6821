using Engine.Raylib;
using Engine.Raylib.Window;
using Engine.Testing;

namespace Desktop.Tests.Backend;

/// <summary>
/// The one real window of the test process, with its backend over a test host, shared by every test class of
/// the <see cref="WindowCollection"/> (CI runs under xvfb-run): opened once, closed when the last of those
/// classes is done.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    public WindowFixture()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("no X display: run under xvfb-run");
        Host = new TestHost(assetRoot: Path.Combine(AppContext.BaseDirectory, "assets"));
        Backend = RaylibBackend.Open(Host.Host, new WindowSettings { Width = Width, Height = Height, Antialias = false })
            ?? throw new InvalidOperationException("the window did not open");
    }

    public TestHost Host { get; }

    public RaylibBackend Backend { get; }

    /// <summary>Makes the window's host the current one of the calling test; xunit makes the fixture in a flow of its own.</summary>
    public Engine.EnteredHost Enter() => Host.Host.Enter();

    public void Dispose()
    {
        Backend.Dispose();
        Host.Dispose();
    }
}
