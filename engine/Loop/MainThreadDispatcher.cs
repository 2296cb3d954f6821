using System.Collections.Concurrent;
using Engine.Logging;

namespace Engine;

/// <summary>
/// One host's queue of calls for its main thread: any thread may queue one; the host runs them, oldest first,
/// at its <see cref="LoopSlot.Dispatch"/> slot at the start of each frame (and whenever the main thread asks).
/// Calls still queued when the host ends are dropped with it.
/// </summary>
public sealed class MainThreadDispatcher : ILoopSystem
{
    private readonly EngineHost _host;
    private readonly ConcurrentQueue<(SendOrPostCallback Call, object? State)> _queue = new();

    internal MainThreadDispatcher(EngineHost host) => _host = host;

    public LoopSlot Slot => LoopSlot.Dispatch;

    /// <summary>True on the host's main thread.</summary>
    public bool OnMainThread => Environment.CurrentManagedThreadId == _host.MainThreadId;

    /// <summary>Calls waiting for the main thread.</summary>
    public int PendingCount => _queue.Count;

    /// <summary>Queues <paramref name="call"/>(<paramref name="state"/>) for the main thread; any thread may call it.</summary>
    public void Enqueue(SendOrPostCallback call, object? state) => _queue.Enqueue((call, state));

    /// <summary>
    /// On the main thread: runs queued calls one at a time until the queue is empty, including calls queued
    /// meanwhile; a failing call is logged and the next one runs. Off the main thread it logs and leaves the queue.
    /// </summary>
    public void Drain()
    {
        if (!OnMainThread)
        {
            EngineLog.Error("The main-thread queue was drained off the main thread; the queue is left for the main thread.");
            return;
        }
        while (_queue.TryDequeue(out var item))
        {
            try
            {
                item.Call(item.State);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }

    internal void Clear() => _queue.Clear();

    void ILoopSystem.ProcessInput() => Drain();
}
