using System.Runtime.InteropServices;

namespace Engine.Raylib.Window;

/// <summary>
/// Checks that an X display can be reached before raylib is asked for a window: raylib's window set-up goes
/// on into OpenGL after failing to reach a display, and the process crashes. The probe's connection is kept
/// open until the window is up: an X server with no clients left resets itself, and a window asked for while
/// it does so fails to reach it (seen under xvfb, where the probe is often the only client).
/// </summary>
internal sealed class DisplayProbe : IDisposable
{
    private IntPtr _display;

    private DisplayProbe(IntPtr display) => _display = display;

    /// <summary>A held connection when a window can be opened; otherwise null with <paramref name="reason"/> saying why not.</summary>
    public static DisplayProbe? Connect(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux())
            return new DisplayProbe(IntPtr.Zero);
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display != IntPtr.Zero)
                return new DisplayProbe(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the X11 client library (libX11) is not installed";
            return null;
        }
        reason = string.IsNullOrEmpty(name) ? "DISPLAY is not set" : $"cannot connect to the X display '{name}'";
        return null;
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero)
            return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
