using Engine.Logging;
using Engine.Raylib.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Window;

/// <summary>
/// The one game window: opening with an icon, pacing, the full-screen shortcut (F11 or Alt+Enter),
/// focus changes and the size of its drawing area.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private bool? _focused;
    private bool _closed;

    private GameWindow()
    {
    }

    /// <summary>True while the window is shown borderless over the whole monitor.</summary>
    public bool IsFullscreen { get; private set; }

    /// <summary>Width of the drawing area in pixels.</summary>
    public int RenderWidth => Math.Max(1, RL.GetRenderWidth());

    /// <summary>Height of the drawing area in pixels.</summary>
    public int RenderHeight => Math.Max(1, RL.GetRenderHeight());

    /// <summary>True once the user asked to close the window.</summary>
    public bool CloseRequested => RL.WindowShouldClose();

    /// <summary>
    /// Opens the window, or returns null (with an error logged) when no display can be had. Touches no engine
    /// state but the thread-safe log, so another thread may build a scene meanwhile, and may be called before
    /// any engine host exists.
    /// </summary>
    public static GameWindow? Open(WindowSettings settings)
    {
        var window = TryOpen(settings, out var failure);
        if (window is null)
            EngineLog.Error(failure);
        return window;
    }

    /// <summary>As <see cref="Open"/>, but logs nothing: a failure's message is left in <paramref name="failure"/> for the caller to log (the log may have no listener yet).</summary>
    public static GameWindow? TryOpen(WindowSettings settings, out string failure)
    {
        failure = "";
        using var probe = DisplayProbe.Connect(out var reason);
        if (probe is null)
        {
            failure = $"Window: cannot open a window: {reason} (run under xvfb-run on a machine without a screen)";
            return null;
        }

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (settings.Antialias)
            flags |= ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(Math.Max(1, settings.Width), Math.Max(1, settings.Height), settings.Title);
        if (!RL.IsWindowReady())
        {
            failure = "Window: raylib could not open a window";
            return null;
        }

        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(settings.TargetFps);
        RL.SetWindowMinSize(90, 160);
        SetIcon();
        var window = new GameWindow();
        if (settings.Fullscreen)
            window.ToggleFullscreen();
        return window;
    }

    /// <summary>Switches between a normal window and borderless full screen at the monitor's own resolution.</summary>
    public void ToggleFullscreen()
    {
        RL.ToggleBorderlessWindowed();
        IsFullscreen = !IsFullscreen;
    }

    /// <summary>Handles the full-screen shortcut from this frame's key taps; call once a frame after input was polled.</summary>
    public void HandleShortcuts(KeyTaps taps)
    {
        var alt = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        var enter = taps.Contains(KeyboardKey.Enter) || taps.Contains(KeyboardKey.KpEnter);
        if (taps.Contains(KeyboardKey.F11) || (alt && enter))
            ToggleFullscreen();
    }

    /// <summary>
    /// Reports a change of focus since the last call: true when focus was lost, false when regained, null if
    /// none. The first call only notes the state, so a window that never had focus (no window manager) is
    /// not taken as paused.
    /// </summary>
    public bool? PollFocusLost()
    {
        bool focused = RL.IsWindowFocused();
        var before = _focused;
        _focused = focused;
        return before is null || before == focused ? null : !focused;
    }

    public void Dispose()
    {
        if (_closed)
            return;
        _closed = true;
        RL.CloseWindow();
    }

    private static unsafe void SetIcon()
    {
        var pixels = WindowIcon.Paint();
        fixed (byte* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = WindowIcon.Size,
                Height = WindowIcon.Size,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            RL.SetWindowIcon(image);
        }
    }
}
