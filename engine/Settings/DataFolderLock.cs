namespace Engine.Settings;

/// <summary>
/// Makes one process the owner of a data folder: an exclusive OS lock on a file in the folder, held for as long
/// as this object lives. The operating system drops the lock when the process ends, however it ends, so a killed
/// game never leaves a stale lock behind.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The name of the lock file inside the data folder.</summary>
    public const string FileName = "spring-dash.lock";

    private FileStream? _stream;

    private DataFolderLock(FileStream stream, string path)
    {
        _stream = stream;
        FilePath = path;
    }

    /// <summary>The full path of the lock file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// Takes the lock on <paramref name="folder"/>, which must exist. Returns the lock, or null with
    /// <paramref name="heldElsewhere"/> true when another process (or another lock in this one) owns the folder,
    /// or false with <paramref name="error"/> when the lock file cannot be made at all.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out bool heldElsewhere, out string error)
    {
        heldElsewhere = false;
        error = "";
        string path;
        try
        {
            path = Path.Combine(Path.GetFullPath(folder), FileName);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = e.Message;
            return null;
        }
        try
        {
            // FileShare.None is an exclusive, non-blocking lock on the open file (flock on Unix).
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(stream, path);
        }
        catch (IOException e)
        {
            heldElsewhere = IsLockViolation(e);
            error = e.Message;
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// True when <paramref name="e"/> says the lock is taken: on Unix the error is the raw errno (EWOULDBLOCK,
    /// 11 on Linux and 35 on macOS), on Windows a sharing or lock violation.
    /// </summary>
    private static bool IsLockViolation(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    /// <summary>Gives the folder up.</summary>
    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
