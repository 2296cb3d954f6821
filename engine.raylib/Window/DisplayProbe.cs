using System.Runtime.InteropServices;

namespace Engine.Raylib.Window;

/// <summary>
/// Checks that an X display can be reached before raylib is asked for a window: raylib's window set-up goes
/// on into OpenGL after failing to reach a display, and the process crashes.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>True when a window can be opened; otherwise <paramref name="reason"/> says why not.</summary>
    public static bool CanOpenWindow(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux())
            return true;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display != IntPtr.Zero)
            {
                XCloseDisplay(display);
                return true;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the X11 client library (libX11) is not installed";
            return false;
        }
        reason = string.IsNullOrEmpty(name) ? "DISPLAY is not set" : $"cannot connect to the X display '{name}'";
        return false;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
