namespace Engine.Assets;

/// <summary>The loader's record of one path: its asset, how many handles hold it and its loading state.</summary>
internal sealed class AssetEntry
{
    private readonly AssetLoader _loader;

    public AssetEntry(AssetLoader loader, string path, string fullPath, AssetKind kind)
    {
        _loader = loader;
        Path = path;
        FullPath = fullPath;
        Kind = kind;
    }

    public AssetLoader Loader => _loader;

    public string Path { get; }

    public string FullPath { get; }

    public AssetKind Kind { get; }

    /// <summary>Handles that have not been released.</summary>
    public int Count { get; set; }

    public AssetEntryState State { get; set; }

    public Asset? Asset { get; set; }

    /// <summary>The file being read on a worker thread, while <see cref="State"/> is Reading.</summary>
    public Task<PreparedAsset>? Reading { get; set; }

    /// <summary>Frame in which the read started; it is finished in a later frame.</summary>
    public int StartFrame { get; set; }

    /// <summary>Handles from asynchronous loads waiting for this entry to be ready.</summary>
    public List<AssetHandle> Waiting { get; } = new();

    /// <summary>A handle released by <see cref="AssetHandle.ReleaseForReuse"/>, for the next load of this path to take.</summary>
    public AssetHandle? Spare { get; set; }

    /// <summary>True once the loader no longer lists this entry (freed, failed or abandoned).</summary>
    public bool Removed { get; set; }

    public void Drop() => _loader.Drop(this);
}
