using Engine.Assets;
using Engine.Templates;
using Game.Prefs;

namespace Game.Flow;

/// <summary>
/// Reads and builds the templates of the first level start (the stored level's and the hall panel) ahead of it,
/// on a thread that has the engine to itself while a window opens, so that the start's frame only instantiates
/// them. They stay loaded until <see cref="Dispose"/>; the start takes handles of its own. A level that does not
/// load is left for the start to report.
/// </summary>
public sealed class LevelPreload : IDisposable
{
    private readonly List<AssetHandle> _handles = new();

    private LevelPreload()
    {
    }

    /// <summary>Loads the templates the start of the stored current level will ask for, through the running host's loader.</summary>
    public static LevelPreload Begin()
    {
        var preload = new LevelPreload();
        var loader = AssetLoader.Current;
        var levels = Engine.Assets.Resources.Load<LevelData>(GameDataManager.LevelDataPath)?.levelObjs;
        if (levels is not null && GameManager.LevelIndex(PlayerPrefsManager.currentLevel.value, levels.Count) is int index and >= 0)
            preload.Keep(levels[index].Load(loader, out _));
        preload.Keep(loader.Load<Template>(Const.UIHallPanel));
        return preload;
    }

    /// <summary>Lets go of the templates: those the start took stay loaded with it.</summary>
    public void Dispose()
    {
        foreach (var handle in _handles)
            handle.Release();
        _handles.Clear();
    }

    private void Keep(AssetHandle handle)
    {
        if (handle.AssetObject is null)
            handle.Release();
        else
            _handles.Add(handle);
    }
}
