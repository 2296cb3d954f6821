/*
 * Gives each test its own directory through a GUID in the name; File only builds a path and
 * creates nothing.
 */
namespace Log.Tests;

/// <summary>A fresh folder under the system's temporary folder, deleted on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "log-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            // Deletes recursively; an IOException is swallowed so that a leftover file does not
            // fail the test.
            Directory.Delete(Path, true);
        }
        catch (IOException)
        {
        }
    }
}
