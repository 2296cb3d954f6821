using Engine.Logging;

namespace Engine.Assets;

/// <summary>A handle whose asset is a <typeparamref name="T"/>; <see cref="Completed"/> tells when it has loaded.</summary>
public sealed class AssetHandle<T> : AssetHandle where T : class
{
    private readonly Type _wanted;
    private Action<AssetHandle<T>>? _completed;
    private T? _asset;

    internal AssetHandle(string path, AssetEntry? entry, Type wanted) : base(path, entry) => _wanted = wanted;

    /// <summary>The loaded asset; null while loading, when loading failed or after release. A handle that ends with no asset holds nothing.</summary>
    public T? Asset => IsReleased ? null : _asset;

    public override object? AssetObject => Asset;

    /// <summary>
    /// Called once, on the main thread, when loading has finished (the asset may be null). A listener added
    /// after that is called at once; nothing is called for a released handle.
    /// </summary>
    public event Action<AssetHandle<T>>? Completed
    {
        add
        {
            if (value is null || IsReleased)
                return;
            if (IsDone)
                Invoke(value);
            else
                _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>True when this released handle can serve again as a load of <paramref name="path"/> as <paramref name="wanted"/>.</summary>
    internal bool CanServe(string path, Type wanted) => IsReleased && _wanted == wanted && string.Equals(Path, path, StringComparison.Ordinal);

    internal override void Complete(Asset? asset, bool report)
    {
        if (IsDone)
            return;
        if (asset is not null)
        {
            _asset = AssetKinds.Convert(asset, _wanted, out var error) as T;
            if (_asset is null)
            {
                if (report)
                    EngineLog.Error($"{Path}: {error}");
                DropClaim();
            }
        }
        IsDone = true;
        var listeners = _completed;
        _completed = null;
        if (listeners is null || IsReleased)
            return;
        foreach (var listener in listeners.GetInvocationList())
        {
            if (IsReleased)
                break;
            Invoke((Action<AssetHandle<T>>)listener);
        }
    }

    private protected override void OnReleased()
    {
        _completed = null;
        _asset = null;
    }

    private void Invoke(Action<AssetHandle<T>> listener)
    {
        try
        {
            listener(this);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }
}
