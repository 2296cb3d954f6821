/*
 * Gives a test its own directory, created by the constructor under a GUID name so that runs do not
 * collide, and deleted with its contents on Dispose.
 */
namespace Desktop.Tests.Run;

/// <summary>A fresh folder under the system's temp folder, removed on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "desktop-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        // A file still in use must not fail the test, so the folder is then left behind.
        try
        {
            Directory.Delete(Path, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
