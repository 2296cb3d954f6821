using System.Diagnostics;
using Engine.Audio;
using Engine.Raylib.Audio;
using Engine.Raylib.Capture;
using Engine.Raylib.Input;
using Engine.Raylib.Overlay;
using Engine.Raylib.Recording;
using Engine.Raylib.Rendering;
using Engine.Raylib.Text;
using Engine.Raylib.Window;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The desktop backend of one engine host: the window, input fed to the player loop, drawing of every
/// camera's view and of the overlay drawers, screenshots and sound.
/// </summary>
public sealed class RaylibBackend : IDisposable
{
    private readonly EngineHost _host;
    private readonly GameWindow _window;
    private readonly SceneDrawer _scene;
    private readonly OverlayContext _overlayContext;
    private readonly RaylibAudioBackend? _audio;
    private readonly float _nominalFrame;
    private readonly KeyTaps _taps = new();
    private long _lastFrameTicks;
    private bool _disposed;

    private RaylibBackend(EngineHost host, GameWindow window, WindowSettings settings, BackendStart? start)
    {
        _host = host;
        _window = window;
        _nominalFrame = 1f / Math.Max(1, settings.TargetFps);
        Fonts = start?.Fonts ?? new FontLibrary(host.AssetRoot);
        _overlayContext = new OverlayContext(Fonts);
        _scene = new SceneDrawer();
        _audio = start is null ? RaylibAudioBackend.Open() : start.Take();
        if (_audio is not null)
            AudioOutput.Backend = _audio;
    }

    /// <summary>Drawers called after the 3D views, in their order; the UI canvases plug in here.</summary>
    public OverlayDrawers Overlays { get; } = new();

    /// <summary>The game's fonts, loaded from the host's asset root.</summary>
    public FontLibrary Fonts { get; }

    public GameWindow Window => _window;

    /// <summary>The drawer of the cameras' views.</summary>
    public SceneDrawer Scene => _scene;

    /// <summary>Statistics of the last drawn frame.</summary>
    public DrawStats LastFrameStats => _scene.Stats;

    /// <summary>True once the user closed the window.</summary>
    public bool CloseRequested => _window.CloseRequested;

    /// <summary>
    /// Opens the window and the sound device for <paramref name="host"/> (open it before building the scene, so
    /// sources that play at once reach the device); null (with an error logged) when no window can be opened.
    /// </summary>
    public static RaylibBackend? Open(EngineHost host, WindowSettings settings) =>
        GameWindow.Open(settings) is { } window ? Create(host, window, settings) : null;

    /// <summary>
    /// The backend of <paramref name="host"/> over a window opened with <paramref name="settings"/>, which it owns
    /// from now on: the sound device opens (or is taken from <paramref name="start"/>, with its fonts) and the
    /// screen takes the window's size. Opening the window touches no engine state, so another thread may use the
    /// engine until this is called.
    /// </summary>
    public static RaylibBackend Create(EngineHost host, GameWindow window, WindowSettings settings, BackendStart? start = null)
    {
        var backend = new RaylibBackend(host, window, settings, start);
        Screen.SetSize(window.RenderWidth, window.RenderHeight);
        return backend;
    }

    /// <summary>
    /// Prepares the next frame: window shortcuts, focus changes (pause and resume), the screen size and the
    /// input fed to the loop. Returns the real time since the previous frame, in seconds.
    /// </summary>
    public float BeginFrame()
    {
        var now = Stopwatch.GetTimestamp();
        var seconds = _lastFrameTicks == 0 ? _nominalFrame : (float)Stopwatch.GetElapsedTime(_lastFrameTicks, now).TotalSeconds;
        _lastFrameTicks = now;

        _taps.Drain();
        _window.HandleShortcuts(_taps);
        if (_window.PollFocusLost() is bool lost)
            _host.Loop.SetPaused(lost);
        Screen.SetSize(_window.RenderWidth, _window.RenderHeight);
        InputFeeder.Feed(_host.Loop, _taps);
        _audio?.Update();
        return seconds;
    }

    /// <summary>
    /// Draws the cameras' views and the overlays and shows the frame; with <paramref name="capturePath"/> the
    /// frame is also saved there. False only when a requested capture failed.
    /// </summary>
    public bool Draw(string? capturePath = null)
    {
        RL.BeginDrawing();
        Submit(views: true, overlays: true);
        var saved = capturePath is null || ScreenCapture.Save(capturePath);
        RL.EndDrawing();
        return saved;
    }

    /// <summary>Sends the cameras' views and/or the overlays of one frame; call between raylib's BeginDrawing and EndDrawing.</summary>
    internal void Submit(bool views, bool overlays)
    {
        var width = _window.RenderWidth;
        var height = _window.RenderHeight;
        if (views)
            _scene.Draw(width, height);
        if (!overlays)
            return;
        _overlayContext.Width = width;
        _overlayContext.Height = height;
        Overlays.DrawAll(_overlayContext);
    }

    /// <summary>
    /// Draws and shows one frame as <see cref="Draw"/> does, writing down everything the drawers send to raylib
    /// (the views, and the overlay of the backend's own drawers such as the UI), so it can be drawn again without them.
    /// </summary>
    public DrawRecording DrawRecorded()
    {
        var recording = new DrawRecording(_window.RenderWidth, _window.RenderHeight);
        _scene.Recording = recording;
        _overlayContext.Recording = recording;
        try
        {
            Draw();
        }
        finally
        {
            _scene.Recording = null;
            _overlayContext.Recording = null;
        }
        return recording;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (_audio is not null)
        {
            if (ReferenceEquals(AudioOutput.Backend, _audio))
                AudioOutput.Backend = null;
            _audio.Dispose();
        }
        _scene.Dispose();
        Fonts.Dispose();
        _window.Dispose();
    }
}
