using Engine;
using Engine.Settings;

namespace Game.Races;

/// <summary>A headless engine host for one re-run or taped race: the given assets, settings in memory, no log files, a scratch data folder removed at the end.</summary>
internal sealed class RaceHost : IDisposable
{
    private readonly string _folder;

    public RaceHost(string assetRoot)
    {
        _folder = Path.Combine(Path.GetTempPath(), $"spring-dash-race-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(_folder);
        try
        {
            Host = new EngineHost(new EngineOptions
            {
                DataFolder = _folder,
                AssetRoot = assetRoot,
                Settings = new MemorySettingsStore(),
                LogToFile = false,
                LogToStandardError = false,
            });
        }
        catch
        {
            Delete();
            throw;
        }
    }

    public EngineHost Host { get; }

    public void Dispose()
    {
        Host.Dispose();
        Delete();
    }

    private void Delete()
    {
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
