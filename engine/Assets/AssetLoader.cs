using System.Diagnostics.CodeAnalysis;
using Engine.Logging;
using Engine.Templates;

namespace Engine.Assets;

/// <summary>
/// Loads assets by path relative to the host's asset root ("Resources/UI/UIGamePanel.prefab"), sharing one
/// asset among all handles of a path and freeing it when the last handle is released. Asynchronous loads read
/// the file on a worker thread and finish on the main thread in the player loop's frame phase.
/// </summary>
public sealed class AssetLoader : ILoopSystem
{
    /// <summary>Runs at the <see cref="LoopSlot.Assets"/> slot.</summary>
    public LoopSlot Slot => LoopSlot.Assets;

    private static readonly HostLocal<AssetLoader> s_loader = new();

    private readonly Dictionary<string, AssetEntry> _entries = new(StringComparer.Ordinal);
    private readonly List<AssetEntry> _reading = new();
    private readonly Dictionary<string, AssetHandle<object>> _resident = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _reportedFailures = new(StringComparer.Ordinal);
    private List<AssetHandle> _toComplete = new();
    private List<AssetHandle> _completing = new();

    private AssetLoader(EngineHost host)
    {
        Host = host;
        Root = host.AssetRoot;
        host.Loop.AddSystem(this);
    }

    /// <summary>The loader of the running host, made on first use and advanced by its player loop.</summary>
    public static AssetLoader Current
    {
        get
        {
            var host = EngineHost.Current;
            if (s_loader.In(host.State) is { } known)
                return known;
            var loader = new AssetLoader(host);
            s_loader.Set(host.State, loader);
            return loader;
        }
    }

    internal EngineHost Host { get; }

    /// <summary>Template and scene files being read now, outermost first: the chain of template references.</summary>
    internal List<string> Reading { get; } = new();

    /// <summary>Folder that asset paths are relative to.</summary>
    public string Root { get; }

    /// <summary>Loads now. The handle is done at once; its asset is null (with one error logged) when loading failed.</summary>
    public AssetHandle<T> Load<T>(string path) where T : class => Open<T>(path, typeof(T), false);

    /// <summary>As <see cref="Load{T}(string)"/>, giving the reason a load failed in <paramref name="error"/> ("" when it did not).</summary>
    public AssetHandle<T> Load<T>(string path, out string error) where T : class => Open<T>(path, typeof(T), false, out error);

    /// <summary>Loads now as <paramref name="type"/>; for callers that know the type only at run time.</summary>
    public AssetHandle<object> Load(string path, Type type) => Open<object>(path, type, false);

    /// <summary>
    /// Starts loading and returns at once with a handle that is not done; the file is read on a worker thread and
    /// the handle completes (its <see cref="AssetHandle{T}.Completed"/> listeners run) on the main thread in the
    /// frame phase of the next frame, also when the asset was already loaded.
    /// </summary>
    public AssetHandle<T> LoadAsync<T>(string path) where T : class => Open<T>(path, typeof(T), true);

    /// <summary>Asynchronous load as <paramref name="type"/>.</summary>
    public AssetHandle<object> LoadAsync(string path, Type type) => Open<object>(path, type, true);

    /// <summary>Gives up <paramref name="handle"/>'s claim, as <see cref="AssetHandle.Release"/> does.</summary>
    public void Unload(AssetHandle? handle) => handle?.Release();

    /// <summary>How many unreleased handles hold the asset at <paramref name="path"/> (0 when it is not loaded).</summary>
    public int HandleCount(string path)
    {
        var key = AssetPaths.Normalize(path, out _);
        return key is not null && _entries.TryGetValue(key, out var entry) ? entry.Count : 0;
    }

    /// <summary>True while an asset for <paramref name="path"/> is loaded or loading.</summary>
    public bool IsLoaded(string path) => HandleCount(path) > 0;

    void ILoopSystem.Frame(float deltaTime) => Advance();

    /// <summary>
    /// Finishes the loads asked for before this frame: a read still running on its worker is waited for, so an
    /// asynchronous load always completes in the frame after it was asked for, whatever the worker's speed.
    /// </summary>
    internal void Advance()
    {
        var frame = Host.Clock.FrameCount;
        for (var i = 0; i < _reading.Count; i++)
        {
            var entry = _reading[i];
            if (entry.StartFrame >= frame)
                continue;
            _reading.RemoveAt(i--);
            FinishRead(entry);
        }
        (_completing, _toComplete) = (_toComplete, _completing);
        foreach (var handle in _completing)
        {
            if (handle.RequestFrame >= frame)
                _toComplete.Add(handle);
            else if (!handle.IsReleased)
                handle.Complete(handle.Entry?.Asset, true);
        }
        _completing.Clear();
    }

    /// <summary>A handle kept by the loader itself for packaged resources, shared by every request of the path.</summary>
    internal AssetHandle<object>? LoadResident(string path)
    {
        if (_resident.TryGetValue(path, out var kept) && kept.AssetObject is not null)
            return kept;
        var handle = Load<object>(path);
        if (handle.AssetObject is null)
            return null;
        _resident[path] = handle;
        return handle;
    }

    /// <summary>Stops keeping a resident handle that turned out not to be wanted.</summary>
    internal void DropResident(string path)
    {
        if (_resident.Remove(path, out var handle))
            handle.Release();
    }

    /// <summary>
    /// Loads an asset named inside another file, now and without logging: null with <paramref name="error"/>
    /// when it cannot be had, so that the naming file reports it with its own context.
    /// </summary>
    internal AssetHandle<object>? LoadDependency(string path, Type wanted, out string error)
    {
        var key = AssetPaths.Normalize(path, out error);
        if (key is null)
            return null;
        if (!AssetKinds.TryGet(AssetPaths.Extension(key), out var kind))
        {
            error = $"the extension is not one the loader knows ({KnownExtensions})";
            return null;
        }
        if (!AssetKinds.CanYield(kind, wanted))
        {
            error = $"a {AssetKinds.AssetType(kind).Name} file cannot fill a {wanted.Name}";
            return null;
        }
        if (_entries.TryGetValue(key, out var existing) && existing.State == AssetEntryState.Building)
        {
            error = "circular reference: that file is still being read";
            return null;
        }
        var handle = Open<object>(key, wanted, false, report: false, out error);
        if (handle.AssetObject is not null)
            return handle;
        if (error.Length == 0 && handle.IsDone)
            error = "it did not load";
        handle.Release();
        return null;
    }

    /// <summary>
    /// True the first time <paramref name="path"/> fails with <paramref name="error"/>: a broken file is reported
    /// once, not at every use. A different error, or a load that works in between, is reported again.
    /// </summary>
    internal bool FirstFailure(string? path, string error)
    {
        var key = AssetPaths.Normalize(path, out _) ?? path ?? "";
        if (_reportedFailures.TryGetValue(key, out var known) && known == error)
            return false;
        _reportedFailures[key] = error;
        return true;
    }

    /// <summary>
    /// Keeps every asset loaded after its last handle is released, until the host stops: for a host that runs the
    /// same content again and again (a race checker), so that nothing is read or decoded twice. Off by default.
    /// </summary>
    public bool KeepReleased { get; set; }

    internal void Drop(AssetEntry entry)
    {
        if (entry.Removed)
            return;
        entry.Count--;
        if (entry.Count > 0 || (KeepReleased && entry.State == AssetEntryState.Ready))
            return;
        Remove(entry);
        entry.Asset?.Free();
    }

    private static string KnownExtensions => string.Join(", ", AssetKinds.Extensions);

    private AssetHandle<T> Open<T>(string path, Type wanted, bool async) where T : class => Open<T>(path, wanted, async, out _);

    private AssetHandle<T> Open<T>(string path, Type wanted, bool async, out string error) where T : class
    {
        var handle = Open<T>(path, wanted, async, report: true, out error);
        if (error.Length > 0 && FirstFailure(path, error))
            EngineLog.Error($"{(string.IsNullOrEmpty(path) ? "(no path)" : path)}: {error}");
        return handle;
    }

    private AssetHandle<T> Open<T>(string path, Type wanted, bool async, bool report, out string error) where T : class
    {
        error = "";
        if (!async && TryReady(path, out var loaded))
            return ClaimNow<T>(loaded, path, wanted, report, ref error);
        var key = AssetPaths.Normalize(path, out error);
        if (key is null)
            return Failed<T>(path ?? "", wanted, async);
        var full = AssetPaths.ToFull(Root, key);
        if (full is null)
        {
            error = "the path leads outside the asset root";
            return Failed<T>(path, wanted, async);
        }
        if (!AssetKinds.TryGet(AssetPaths.Extension(key), out var kind))
        {
            error = $"the extension '{Path.GetExtension(key)}' is not one the loader knows ({KnownExtensions})";
            return Failed<T>(path, wanted, async);
        }
        if (!_entries.TryGetValue(key, out var entry))
        {
            entry = new AssetEntry(this, key, full, kind);
            _entries[key] = entry;
            if (async)
                StartRead(entry);
            else if (!LoadNow(entry, out error))
            {
                Remove(entry);
                return Failed<T>(path, wanted, false);
            }
        }
        else if (!async && entry.State == AssetEntryState.Reading)
        {
            // A synchronous load cannot wait for the worker: read again here; the worker's result is dropped.
            if (!LoadNow(entry, out error))
            {
                FailWaiting(entry);
                return Failed<T>(path, wanted, false);
            }
            _toComplete.AddRange(entry.Waiting);
            entry.Waiting.Clear();
        }
        else if (!async && entry.State == AssetEntryState.Building)
        {
            error = "circular reference: the file is still being read";
            return Failed<T>(path, wanted, false);
        }
        if (!async)
            return ClaimNow<T>(entry, path, wanted, report, ref error);
        entry.Count++;
        var handle = new AssetHandle<T>(path, entry, wanted) { RequestFrame = Host.Clock.FrameCount };
        if (entry.State == AssetEntryState.Ready)
            _toComplete.Add(handle);
        else
            entry.Waiting.Add(handle);
        return handle;
    }

    /// <summary>
    /// The loaded entry whose key is spelt exactly as <paramref name="path"/>: such a path is already normal and
    /// inside the root, so a load of it needs none of the path work.
    /// </summary>
    private bool TryReady(string? path, [NotNullWhen(true)] out AssetEntry? entry)
    {
        entry = null;
        return path is not null && _entries.TryGetValue(path, out entry) && entry.State == AssetEntryState.Ready;
    }

    /// <summary>A done handle on a loaded entry.</summary>
    private AssetHandle<T> ClaimNow<T>(AssetEntry entry, string path, Type wanted, bool report, ref string error) where T : class
    {
        entry.Count++;
        AssetHandle<T> handle;
        if (entry.Spare is AssetHandle<T> spare && spare.CanServe(path, wanted))
        {
            entry.Spare = null;
            spare.Reopen(entry, Host.Clock.FrameCount);
            handle = spare;
        }
        else
            handle = new AssetHandle<T>(path, entry, wanted) { RequestFrame = Host.Clock.FrameCount };
        handle.Complete(entry.Asset, report);
        if (!report && handle.AssetObject is null)
            AssetKinds.Convert(entry.Asset!, wanted, out error);
        return handle;
    }

    /// <summary>A done handle with no asset; an asynchronous one completes in the next frame like any other.</summary>
    private AssetHandle<T> Failed<T>(string path, Type wanted, bool async) where T : class
    {
        var handle = new AssetHandle<T>(path, null, wanted) { RequestFrame = Host.Clock.FrameCount };
        if (async)
            _toComplete.Add(handle);
        else
            handle.Complete(null, false);
        return handle;
    }

    private void StartRead(AssetEntry entry)
    {
        var full = entry.FullPath;
        var kind = entry.Kind;
        entry.State = AssetEntryState.Reading;
        entry.StartFrame = Host.Clock.FrameCount;
        entry.Reading = Task.Run(() => AssetFileReader.Read(full, kind));
        _reading.Add(entry);
    }

    private bool LoadNow(AssetEntry entry, out string error)
    {
        using var prepared = AssetFileReader.Read(entry.FullPath, entry.Kind);
        return Build(entry, prepared, out error);
    }

    private void FinishRead(AssetEntry entry)
    {
        var task = entry.Reading!;
        try
        {
            task.Wait();
        }
        catch (AggregateException)
        {
            // The task's faulted state is turned into the load's error just below.
        }
        using var prepared = task.IsCompletedSuccessfully
            ? task.Result
            : PreparedAsset.Failed($"reading failed ({task.Exception?.InnerException?.Message})");
        entry.Reading = null;
        if (entry.Removed || entry.State != AssetEntryState.Reading)
            return;
        if (Build(entry, prepared, out var error))
        {
            _toComplete.AddRange(entry.Waiting);
            entry.Waiting.Clear();
            return;
        }
        if (FirstFailure(entry.Path, error))
            EngineLog.Error($"{entry.Path}: {error}");
        FailWaiting(entry);
    }

    /// <summary>Turns what was read into the entry's asset; false with <paramref name="error"/> when there is none.</summary>
    private static bool Build(AssetEntry entry, PreparedAsset prepared, out string error)
    {
        error = prepared.Error ?? "";
        var asset = prepared.Asset;
        if (prepared.Document is not null)
        {
            entry.State = AssetEntryState.Building;
            try
            {
                asset = AssetBuilder.Build(entry.Kind, entry.Path, prepared.Document.RootElement, entry.Loader, out error);
            }
            catch (Exception e)
            {
                // A fault in reading one file must not escape into the caller's frame.
                asset = null;
                error = $"could not be built ({e.GetType().Name}: {e.Message})";
            }
            finally
            {
                entry.State = AssetEntryState.Reading;
            }
        }
        if (asset is null)
            return false;
        asset.AssetPath = entry.Path;
        entry.Loader._reportedFailures.Remove(entry.Path);
        entry.Asset = asset;
        entry.State = AssetEntryState.Ready;
        return true;
    }

    /// <summary>Drops a failed entry so that a later load tries the file again; its waiting handles finish empty.</summary>
    private void FailWaiting(AssetEntry entry)
    {
        Remove(entry);
        _toComplete.AddRange(entry.Waiting);
        entry.Waiting.Clear();
    }

    private void Remove(AssetEntry entry)
    {
        entry.Removed = true;
        if (_entries.TryGetValue(entry.Path, out var listed) && ReferenceEquals(listed, entry))
            _entries.Remove(entry.Path);
    }
}
