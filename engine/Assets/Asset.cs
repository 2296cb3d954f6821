namespace Engine.Assets;

/// <summary>
/// Something loaded from the asset root: a template, a data asset, a text, a picture, a sound or a font.
/// It counts as destroyed once the loader has freed it (its last handle was released).
/// </summary>
public abstract class Asset : EngineObject
{
    private List<AssetHandle>? _dependencies;
    private bool _freed;

    /// <summary>Only the engine defines asset kinds; data classes derive from <see cref="DataAsset"/>.</summary>
    private protected Asset()
    {
    }

    /// <summary>The path the asset was loaded from, relative to the asset root ("" for one made in code).</summary>
    public string AssetPath { get; internal set; } = "";

    public override bool IsDestroyed => _freed;

    public override string ToString() => $"{GetType().Name} '{AssetPath}'";

    /// <summary>Keeps another asset loaded for as long as this one is (assets named inside this one).</summary>
    internal void AddDependency(AssetHandle handle) => (_dependencies ??= new List<AssetHandle>()).Add(handle);

    internal IReadOnlyList<AssetHandle> Dependencies => (IReadOnlyList<AssetHandle>?)_dependencies ?? Array.Empty<AssetHandle>();

    /// <summary>Frees the asset: its dependencies are released and it reads as destroyed from now on.</summary>
    internal void Free()
    {
        if (_freed)
            return;
        _freed = true;
        OnFreed();
        if (_dependencies is null)
            return;
        foreach (var handle in _dependencies)
            handle.Release();
        _dependencies = null;
    }

    /// <summary>Drops what the asset holds beyond its dependencies.</summary>
    private protected virtual void OnFreed()
    {
    }
}
