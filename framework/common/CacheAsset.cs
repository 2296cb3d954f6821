using Engine;
using Engine.Assets;

namespace OxBasic.Common;

/// <summary>A cache entry that loads one asset synchronously; it completes at the first poll after starting.</summary>
public class CacheAsset : CacheBase
{
    /// <summary>Text of <see cref="CacheBase.Error"/> when the path gave no asset.</summary>
    public const string NoAsset = "no asset";

    /// <summary>The handle of the last load, or null before the first.</summary>
    protected AssetHandle<object>? _ass;

    /// <summary>The loader the asset is loaded through.</summary>
    protected AssetLoader assets;

    /// <summary>An entry for the asset at <paramref name="path"/>, loaded as the engine's base object type.</summary>
    public CacheAsset(string key, string path, AssetLoader loader) : this(key, path, typeof(EngineObject), loader)
    {
    }

    /// <summary>An entry for the asset at <paramref name="path"/>, loaded as <paramref name="type"/>.</summary>
    public CacheAsset(string key, string path, Type type, AssetLoader loader) : base(key, type)
    {
        Path = path;
        assets = loader;
    }

    /// <summary>The asset path, relative to the asset root.</summary>
    public string Path { get; protected set; }

    /// <summary>The handle of the last load, or null.</summary>
    public AssetHandle<object>? Asset => _ass;

    public override void OnLoad()
    {
        BeginLoad();
        _ass = assets.Load(Path, Type);
        if (_ass.AssetObject is EngineObject loaded)
            asset = loaded;
        else
            Error = NoAsset;
    }

    /// <summary>Releases the handle; the handle reference is kept, the asset is forgotten.</summary>
    public override void OnUnload()
    {
        _ass?.Release();
        asset = null;
    }

    /// <summary>
    /// Clears what an earlier load left, so that an entry queued again after a clear starts afresh instead of
    /// leaking the old handle or reporting the old error.
    /// </summary>
    protected void BeginLoad()
    {
        _ass?.Release();
        Error = null;
        asset = null;
    }
}
