using System.Diagnostics;

namespace Desktop.Tests.Run;

/// <summary>
/// A tiny memory-backed file system (tmpfs) mounted on a fresh folder, which a test can fill to the last byte;
/// unmounted on dispose. Mounting needs the right to mount (root on a normal machine).
/// </summary>
public sealed class TinyDisk : IDisposable
{
    private readonly TempFolder _mountPoint;

    private TinyDisk(TempFolder mountPoint) => _mountPoint = mountPoint;

    /// <summary>The mounted folder.</summary>
    public string Path => _mountPoint.Path;

    /// <summary>Mounts a disk of <paramref name="kilobytes"/>; null with <paramref name="why"/> when this machine does not let the test mount one.</summary>
    public static TinyDisk? TryMount(int kilobytes, out string why)
    {
        var folder = new TempFolder();
        var (code, output) = Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", folder.Path);
        why = output.Trim();
        if (code == 0)
            return new TinyDisk(folder);
        folder.Dispose();
        return null;
    }

    /// <summary>Fills every byte that is left with one file.</summary>
    public void Fill()
    {
        using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create, FileAccess.Write);
        var block = new byte[4096];
        try
        {
            while (true)
                filler.Write(block);
        }
        catch (IOException)
        {
            // Full: that was the point.
        }
        Assert.Equal(0, new DriveInfo(Path).AvailableFreeSpace);
    }

    public void Dispose()
    {
        Run("umount", Path);
        _mountPoint.Dispose();
    }

    private static (int Code, string Output) Run(string file, params string[] args)
    {
        try
        {
            return ChildProcess.Run(file, args, TimeSpan.FromSeconds(30));
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }
}
