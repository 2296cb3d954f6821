using R3;

namespace Engine.Reactive;

/// <summary>
/// R3's frame source, ticked once per frame by the player loop (after coroutines). Work items run in
/// registration order; an item registered while items run first runs on the next frame. Items that end or
/// throw are dropped as the list is walked; exceptions go to R3's unhandled-exception handler.
/// </summary>
public sealed class EngineFrameProvider : FrameProvider, ILoopSystem
{
    /// <summary>Runs at the <see cref="LoopSlot.Reactive"/> slot.</summary>
    public LoopSlot Slot => LoopSlot.Reactive;

    private readonly EngineClock _clock;
    private readonly List<IFrameRunnerWorkItem> _items = new();
    private readonly List<IFrameRunnerWorkItem> _incoming = new();
    private readonly object _gate = new();

    internal EngineFrameProvider(EngineClock clock) => _clock = clock;

    /// <summary>Number of work items waiting to run.</summary>
    public int Count
    {
        get
        {
            lock (_gate)
                return _items.Count + _incoming.Count;
        }
    }

    /// <summary>The loop's frame count.</summary>
    public override long GetFrameCount() => _clock.FrameCount;

    /// <summary>Adds a work item; any thread may call it, the item first runs on the next frame tick.</summary>
    public override void Register(IFrameRunnerWorkItem callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (_gate)
            _incoming.Add(callback);
    }

    void ILoopSystem.Frame(float deltaTime)
    {
        lock (_gate)
        {
            _items.AddRange(_incoming);
            _incoming.Clear();
        }
        long frame = _clock.FrameCount;
        var write = 0;
        for (var read = 0; read < _items.Count; read++)
        {
            var item = _items[read];
            if (Run(item, frame))
                _items[write++] = item;
        }
        _items.RemoveRange(write, _items.Count - write);
    }

    internal void Clear()
    {
        lock (_gate)
            _incoming.Clear();
        _items.Clear();
    }

    private static bool Run(IFrameRunnerWorkItem item, long frame)
    {
        try
        {
            return item.MoveNext(frame);
        }
        catch (Exception e)
        {
            ObservableSystem.GetUnhandledExceptionHandler()(e);
            return false;
        }
    }
}
