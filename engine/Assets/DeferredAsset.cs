namespace Engine.Assets;

/// <summary>
/// An asset named in a file but not loaded with it: the path, read from <c>{"asset": path}</c>, loaded only when
/// asked. A list of them names many files and costs nothing until one is used. An entry that could not be read
/// keeps its place in its list with no path.
/// </summary>
public readonly struct DeferredAsset<T> where T : Asset
{
    /// <summary>Names the asset at <paramref name="path"/>, which is not checked or loaded here.</summary>
    public DeferredAsset(string? path) => Path = path;

    /// <summary>The asset path as stored (normalised), or null for an entry that could not be read.</summary>
    public string? Path { get; }

    /// <summary>
    /// Loads the asset through <paramref name="loader"/> (the running host's when null). The handle's asset is
    /// null, with the reason logged once by the loader, when the file does not load or the entry has no path.
    /// </summary>
    public AssetHandle<T> Load(AssetLoader? loader = null) => Load(loader, out _);

    /// <summary>As <see cref="Load(AssetLoader?)"/>, giving the reason a load failed in <paramref name="error"/> ("" when it did not).</summary>
    public AssetHandle<T> Load(AssetLoader? loader, out string error)
    {
        var handle = (loader ?? AssetLoader.Current).Load<T>(Path ?? "", out error);
        if (Path is null)
            error = "the entry could not be read";
        else if (handle.Asset is null && error.Length == 0)
            error = "it did not load";
        return handle;
    }

    public override string ToString() => Path ?? "(unreadable entry)";
}
