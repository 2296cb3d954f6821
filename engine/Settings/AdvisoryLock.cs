using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.Settings;

/// <summary>
/// An exclusive, non-blocking advisory lock (flock) taken through the system call itself, on Unix. The
/// runtime's own file locking can be switched off by the environment (DOTNET_SYSTEM_IO_DISABLEFILELOCKING);
/// this lock cannot, and it also works on a folder, which the runtime cannot open as a file.
/// </summary>
internal static class AdvisoryLock
{
    private const int LockExclusive = 2, LockNonBlocking = 4;
    private const int Interrupted = 4; // EINTR

    /// <summary>True where the system has flock.</summary>
    public static bool IsAvailable => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    /// <summary>The errno that means another open file holds the lock (EWOULDBLOCK).</summary>
    public static int HeldErrno => OperatingSystem.IsLinux() ? 11 : 35;

    /// <summary>Locks the open file <paramref name="handle"/>; 0, or the errno of the failure.</summary>
    public static int TryLock(SafeFileHandle handle)
    {
        var added = false;
        handle.DangerousAddRef(ref added);
        try
        {
            var fd = (int)handle.DangerousGetHandle();
            while (true)
            {
                if (flock(fd, LockExclusive | LockNonBlocking) == 0)
                    return 0;
                var errno = Marshal.GetLastPInvokeError();
                if (errno != Interrupted)
                    return errno;
            }
        }
        finally
        {
            if (added)
                handle.DangerousRelease();
        }
    }

    /// <summary>Opens <paramref name="folder"/> for reading (the handle a folder lock needs); null with the errno when it cannot.</summary>
    public static SafeFileHandle? OpenFolder(string folder, out int errno)
    {
        var closeOnExec = OperatingSystem.IsLinux() ? 0x80000 : 0x1000000;
        var fd = open(folder, closeOnExec);
        errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return fd < 0 ? null : new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>The system's text for <paramref name="errno"/>.</summary>
    public static string Describe(int errno) => Marshal.GetPInvokeErrorMessage(errno);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}
