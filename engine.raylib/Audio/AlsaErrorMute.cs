using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Raylib.Audio;

/// <summary>
/// Keeps ALSA from printing its own error lines while the sound device is probed: on a machine without a
/// sound card it writes dozens of them to standard error, and we report the missing device in one line.
/// Does nothing where ALSA is not installed.
/// </summary>
internal static unsafe class AlsaErrorMute
{
    /// <summary>Runs <paramref name="action"/> with ALSA's error printing off, then puts ALSA's own printer back.</summary>
    public static void During(Action action)
    {
        var muted = SetHandler(&Ignore);
        try
        {
            action();
        }
        finally
        {
            if (muted)
                SetHandler(null);
        }
    }

    private static bool SetHandler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler)
    {
        try
        {
            snd_lib_error_set_handler(handler);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // ALSA's handler is variadic; the fixed arguments arrive the same way, and the rest are never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);
}
