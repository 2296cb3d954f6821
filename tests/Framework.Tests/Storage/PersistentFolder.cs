using Engine;

namespace Framework.Tests.Storage;

/// <summary>A data folder that outlives one engine host, so a test can stop the engine and start it again on it.</summary>
internal sealed class PersistentFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "oxbasic-storage-" + Guid.NewGuid().ToString("N"));

    /// <summary>Starts an engine on this folder with its SQLite settings store.</summary>
    public EngineHost Start() => new(new EngineOptions { DataFolder = Path, Settings = null, LogToStandardError = false });

    public void Dispose()
    {
        if (Directory.Exists(Path))
            Directory.Delete(Path, recursive: true);
    }
}
