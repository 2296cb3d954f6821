using Engine;
using Engine.Assets;

namespace OxBasic.Common;

/// <summary>
/// A cache entry that loads one asset asynchronously; it completes at the first poll after the loader has
/// finished the handle (the loader finishes it in a later frame).
/// </summary>
public class CacheAssetAsync : CacheAsset
{
    private const int Loading = 1;
    private const int Completed = 2;

    /// <summary>1 while loading (and after construction), 2 once the entry has completed.</summary>
    protected int state = Loading;

    /// <summary>An entry for the asset at <paramref name="path"/>, loaded as the engine's base object type.</summary>
    public CacheAssetAsync(string key, string path, AssetLoader loader) : base(key, path, loader)
    {
    }

    /// <summary>An entry for the asset at <paramref name="path"/>, loaded as <paramref name="type"/>.</summary>
    public CacheAssetAsync(string key, string path, Type type, AssetLoader loader) : base(key, path, type, loader)
    {
    }

    public override bool IsDone
    {
        get
        {
            if (state == Completed)
                return true;
            if (_ass is null || !_ass.IsDone)
                return false;
            state = Completed;
            if (_ass.AssetObject is null)
                Error = NoAsset;
            asset = _ass.AssetObject as EngineObject;
            return true;
        }
    }

    public override void OnLoad()
    {
        BeginLoad();
        state = Loading;
        _ass = assets.LoadAsync(Path, Type);
    }
}
