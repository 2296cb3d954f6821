using System.Runtime.InteropServices;

namespace Desktop.Tests.Backend;

/// <summary>
/// Sets an environment variable in the process's native environment (which native libraries read, unlike
/// .NET's own copy) and puts the old value back on dispose.
/// </summary>
internal sealed class NativeEnvironment : IDisposable
{
    private readonly string _name;
    private readonly string? _old;

    public NativeEnvironment(string name, string value)
    {
        _name = name;
        _old = Marshal.PtrToStringUTF8(GetEnv(name));
        SetEnv(name, value, 1);
    }

    public void Dispose()
    {
        if (_old is null)
            UnsetEnv(_name);
        else
            SetEnv(_name, _old, 1);
    }

    [DllImport("libc", EntryPoint = "getenv", CharSet = CharSet.Ansi)]
    private static extern IntPtr GetEnv(string name);

    [DllImport("libc", EntryPoint = "setenv", CharSet = CharSet.Ansi)]
    private static extern int SetEnv(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv", CharSet = CharSet.Ansi)]
    private static extern int UnsetEnv(string name);
}
