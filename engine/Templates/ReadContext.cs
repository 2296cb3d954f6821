using Engine.Assets;
using Engine.Logging;

namespace Engine.Templates;

/// <summary>What reading one file needs: its path for messages, the loader for asset references, the asset
/// that keeps those references, and the object tree that "ref" paths resolve in.</summary>
internal sealed class ReadContext
{
    public ReadContext(string file, AssetLoader loader, Asset owner)
    {
        File = file;
        Loader = loader;
        Owner = owner;
    }

    /// <summary>Asset path of the file being read.</summary>
    public string File { get; }

    public AssetLoader Loader { get; }

    /// <summary>The asset being built; it holds the handles of the assets the file names.</summary>
    public Asset Owner { get; }

    /// <summary>Root that "ref" paths start from; null where references to objects are not allowed.</summary>
    public SceneObject? Root { get; set; }

    /// <summary>Objects built from the file so far, counted against <see cref="TemplateLimits.MaxObjects"/>.</summary>
    public int Objects { get; set; }

    private bool _objectLimitReported;

    /// <summary>True while the file may have more objects; the first time it may not, says so once.</summary>
    public bool RoomForObject()
    {
        if (Objects < TemplateLimits.MaxObjects)
            return true;
        if (!_objectLimitReported)
            Error($"the file has more than the {TemplateLimits.MaxObjects} objects it may have; the rest are left out");
        _objectLimitReported = true;
        return false;
    }

    public void Error(string problem) => EngineLog.Error($"{File}: {problem}");

    public void Warning(string problem) => EngineLog.Warning($"{File}: {problem}");
}
