using Desktop.Options;
using Engine;
using Engine.Raylib;
using Engine.Raylib.Overlay;
using Engine.Raylib.Window;
using Engine.Settings;

namespace Desktop;

/// <summary>
/// Runs the engine: makes the host with the data folder, builds the first scene, then either drives the
/// loop as fast as it can (headless) or through the window, drawing after every frame.
/// </summary>
public sealed class DesktopRunner
{
    /// <summary>Frame time of a headless run.</summary>
    public const float HeadlessFrameTime = 1f / 60f;

    private readonly DesktopOptions _options;
    private readonly Action<EngineHost> _buildScene;
    private readonly IOverlayDrawer[] _overlays;

    /// <param name="buildScene">Builds the first scene; the demo scene (with its overlay) when null.</param>
    /// <param name="overlays">Drawn over the views in a window, in the order given.</param>
    public DesktopRunner(DesktopOptions options, Action<EngineHost>? buildScene = null, IEnumerable<IOverlayDrawer>? overlays = null)
    {
        _options = options;
        _buildScene = buildScene ?? Demo.DemoScene.Build;
        _overlays = buildScene is null && overlays is null ? [new Demo.DemoOverlay()] : overlays?.ToArray() ?? [];
    }

    /// <summary>Frames run by the last <see cref="Run"/>.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Called with the host after the last frame, before it shuts down (tests look at the scene here).</summary>
    public Action<EngineHost>? BeforeShutdown { get; init; }

    /// <summary>Runs until the frame limit, a quit request or the window closing; returns the exit code.</summary>
    public int Run()
    {
        FramesRun = 0;
        EngineHost host;
        try
        {
            // Progress must be kept: a data folder that cannot be made stops the program instead of playing unsaved.
            var folder = DataFolder.Resolve(_options.DataDir);
            Directory.CreateDirectory(folder);
            host = new EngineHost(new EngineOptions { DataFolder = folder });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine($"Desktop: cannot start the engine: {e.Message}");
            return 1;
        }

        using (host)
        {
            void OnCancel(object? sender, ConsoleCancelEventArgs e)
            {
                e.Cancel = true;
                host.RequestQuit();
            }

            Console.CancelKeyPress += OnCancel;
            try
            {
                var code = _options.Headless ? RunHeadless(host) : RunWindowed(host);
                BeforeShutdown?.Invoke(host);
                return code;
            }
            finally
            {
                Console.CancelKeyPress -= OnCancel;
            }
        }
    }

    private int RunHeadless(EngineHost host)
    {
        _buildScene(host);
        while (!host.QuitRequested && !LimitReached())
        {
            host.RunFrame(HeadlessFrameTime);
            FramesRun++;
        }
        return 0;
    }

    private int RunWindowed(EngineHost host)
    {
        var settings = new WindowSettings
        {
            Width = _options.Width ?? DesktopOptions.DefaultWidth,
            Height = _options.Height ?? DesktopOptions.DefaultHeight,
            Fullscreen = _options.Fullscreen,
        };
        using var backend = RaylibBackend.Open(host, settings);
        if (backend is null)
            return 1;

        for (var i = 0; i < _overlays.Length; i++)
            backend.Overlays.Add(_overlays[i], i);
        _buildScene(host);
        var saved = true;
        while (true)
        {
            if (backend.CloseRequested || host.QuitRequested)
            {
                // The last shown frame is gone from the back buffer: draw it once more for the picture.
                if (_options.Screenshot is not null)
                    saved = backend.Draw(_options.Screenshot);
                break;
            }

            host.RunFrame(backend.BeginFrame());
            FramesRun++;
            var last = LimitReached();
            saved = backend.Draw(last ? _options.Screenshot : null);
            if (last)
                break;
        }
        return saved ? 0 : 1;
    }

    private bool LimitReached() => _options.Frames is int limit && FramesRun >= limit;
}
