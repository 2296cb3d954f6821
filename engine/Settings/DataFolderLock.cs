using Microsoft.Win32.SafeHandles;

namespace Engine.Settings;

/// <summary>
/// Makes one process the owner of a data folder, for as long as this object lives. On Unix the owner holds an
/// advisory lock on the folder itself and one on the lock file in it, both through the system call, so neither
/// an unusable lock file (a folder in its place, a read-only folder) nor the runtime's switch that turns its
/// own file locking off lets a second game in. Elsewhere the lock file is opened for this process alone. The
/// operating system drops every lock when the process ends, however it ends, so a killed game leaves none behind.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The name of the lock file inside the data folder.</summary>
    public const string FileName = "spring-dash.lock";

    private SafeFileHandle? _folder;
    private FileStream? _file;

    private DataFolderLock(SafeFileHandle? folder, FileStream? file, string path)
    {
        _folder = folder;
        _file = file;
        FilePath = path;
    }

    /// <summary>The full path of the lock file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// Takes the lock on <paramref name="folder"/>, which must exist. Returns the lock, or null with
    /// <paramref name="heldElsewhere"/> true when another process (or another lock in this one) owns the folder,
    /// or false with <paramref name="error"/> when no lock can be taken at all (the folder must then not be shared
    /// on trust).
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out bool heldElsewhere, out string error)
    {
        heldElsewhere = false;
        string full, path;
        try
        {
            full = Path.GetFullPath(folder);
            path = Path.Combine(full, FileName);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = e.Message;
            return null;
        }
        if (!Directory.Exists(full))
        {
            error = $"the folder '{full}' does not exist";
            return null;
        }

        var folderHandle = LockFolder(full, ref heldElsewhere, out var folderError);
        var fileError = "";
        var file = heldElsewhere ? null : LockFile(path, ref heldElsewhere, out fileError);
        if (heldElsewhere || (folderHandle is null && file is null))
        {
            folderHandle?.Dispose();
            file?.Dispose();
            error = heldElsewhere ? "another game holds it" : string.Join("; ", new[] { folderError, fileError }.Where(e => e.Length > 0));
            return null;
        }
        error = "";
        return new DataFolderLock(folderHandle, file, path);
    }

    /// <summary>The folder's own advisory lock, on Unix; null when there is none (see <paramref name="error"/>).</summary>
    private static SafeFileHandle? LockFolder(string folder, ref bool heldElsewhere, out string error)
    {
        error = "";
        if (!AdvisoryLock.IsAvailable)
            return null;
        var handle = AdvisoryLock.OpenFolder(folder, out var openErrno);
        if (handle is null)
        {
            error = $"the folder cannot be opened for its lock: {AdvisoryLock.Describe(openErrno)}";
            return null;
        }
        var errno = AdvisoryLock.TryLock(handle);
        if (errno == 0)
            return handle;
        handle.Dispose();
        heldElsewhere = errno == AdvisoryLock.HeldErrno;
        error = $"the folder cannot be locked: {AdvisoryLock.Describe(errno)}";
        return null;
    }

    /// <summary>
    /// The lock file, opened for this process alone (read-only when the folder refuses writing) and, on Unix,
    /// locked through the system call as well; null when it cannot be used (see <paramref name="error"/>).
    /// </summary>
    private static FileStream? LockFile(string path, ref bool heldElsewhere, out string error)
    {
        error = "";
        FileStream stream;
        try
        {
            stream = OpenAlone(path);
        }
        catch (IOException e)
        {
            heldElsewhere = IsLockViolation(e);
            error = $"the lock file cannot be used: {e.Message}";
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            error = $"the lock file cannot be used: {e.Message}";
            return null;
        }
        if (!AdvisoryLock.IsAvailable)
            return stream;
        var errno = AdvisoryLock.TryLock(stream.SafeFileHandle);
        if (errno == 0)
            return stream;
        stream.Dispose();
        heldElsewhere = errno == AdvisoryLock.HeldErrno;
        error = $"the lock file cannot be locked: {AdvisoryLock.Describe(errno)}";
        return null;
    }

    // FileShare.None is an exclusive lock of its own where the runtime's file locking is on.
    private static FileStream OpenAlone(string path)
    {
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException) when (File.Exists(path))
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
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
        _file?.Dispose();
        _file = null;
        _folder?.Dispose();
        _folder = null;
    }
}
