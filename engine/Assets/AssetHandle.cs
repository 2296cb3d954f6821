namespace Engine.Assets;

/// <summary>
/// One holder's claim on a loaded asset. Loads of the same path share the asset; each handle is released once
/// (by its owner, or when the object given to <see cref="ReleaseOnDestroy"/> is destroyed) and the last
/// release frees the asset.
/// </summary>
public abstract class AssetHandle
{
    private AssetEntry? _entry;

    private protected AssetHandle(string path, AssetEntry? entry)
    {
        Path = path;
        _entry = entry;
    }

    /// <summary>The loader's record this handle holds; null once released or when loading failed at once.</summary>
    internal AssetEntry? Entry => _entry;

    /// <summary>Frame in which the handle was asked for; an asynchronous handle completes in a later one.</summary>
    internal int RequestFrame { get; set; }

    /// <summary>The asset path as asked for.</summary>
    public string Path { get; }

    /// <summary>True once loading has finished, whether or not an asset came out of it.</summary>
    public bool IsDone { get; private protected set; }

    /// <summary>True once <see cref="Release"/> has run for this handle.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>The loaded asset as an object, or null (not done, failed or released).</summary>
    public abstract object? AssetObject { get; }

    /// <summary>Gives up this handle's claim; the last claim on a path frees its asset. Later calls do nothing.</summary>
    public void Release()
    {
        if (IsReleased)
            return;
        IsReleased = true;
        var entry = _entry;
        _entry = null;
        entry?.Drop();
        OnReleased();
    }

    /// <summary>
    /// Releases the handle and lets the loader give this same object out again to the next load of the same
    /// path and type while the asset stays loaded, so that an owner who lets an asset go and takes it back over
    /// and over makes no new handle each time. Only for an owner that keeps no reference to the handle after
    /// this call (and has not given it to <see cref="ReleaseOnDestroy"/>).
    /// </summary>
    public void ReleaseForReuse()
    {
        var entry = _entry;
        Release();
        if (entry is { Removed: false })
            entry.Spare = this;
    }

    /// <summary>Makes a released handle a fresh claim on <paramref name="entry"/>, not yet done.</summary>
    internal void Reopen(AssetEntry entry, int frame)
    {
        _entry = entry;
        RequestFrame = frame;
        IsReleased = false;
        IsDone = false;
    }

    /// <summary>Gives up the claim of a handle that ended with no asset, so that nothing stays loaded for it.</summary>
    private protected void DropClaim()
    {
        var entry = _entry;
        _entry = null;
        entry?.Drop();
    }

    /// <summary>Releases this handle when <paramref name="obj"/> is destroyed (at once if it is gone already).</summary>
    public AssetHandle ReleaseOnDestroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
            Release();
        else
            obj.WhenDestroyed(Release);
        return this;
    }

    public override string ToString() => $"AssetHandle '{Path}'{(IsDone ? "" : " (loading)")}";

    /// <summary>Finishes the handle with the entry's asset; <paramref name="report"/> logs a type mismatch.</summary>
    internal abstract void Complete(Asset? asset, bool report);

    private protected abstract void OnReleased();
}
