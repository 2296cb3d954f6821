using System.Collections.Concurrent;
using Engine;
using Engine.Logging;

namespace OxBasic.AD;

/// <summary>
/// The main-thread dispatcher. A call posted on the main thread runs at once, inside <see cref="Post"/>; one posted
/// from any other thread waits in a concurrent queue until the main thread drains it with <see cref="Update"/>.
/// The main thread is the one that created the dispatcher.
/// </summary>
public sealed class MSynchronizationContext : SynchronizationContext
{
    private static readonly Lazy<MSynchronizationContext> s_instance = new(() => new MSynchronizationContext());
    private static readonly object s_hostGate = new();
    private static (EngineHost Host, MSynchronizationContext Context)? s_hostInstance;

    /// <summary>Id of the thread that created this dispatcher: its main thread.</summary>
    public readonly int mainThreadId;

    private readonly ConcurrentQueue<Action> queue = new();
    private Action? a;

    /// <summary>Makes a dispatcher whose main thread is the calling thread.</summary>
    public MSynchronizationContext() => mainThreadId = Environment.CurrentManagedThreadId;

    private MSynchronizationContext(int mainThread) => mainThreadId = mainThread;

    /// <summary>
    /// The application's dispatcher. While an engine host runs it belongs to that host and its main thread is
    /// the host's, whichever thread asks first; calls still queued for a host that was disposed are dropped
    /// with it. Without a host it is made on first use and the thread of that use is its main thread.
    /// </summary>
    public static MSynchronizationContext Instance
    {
        get
        {
            if (EngineHost.CurrentOrNone is not { } host)
                return s_instance.Value;
            lock (s_hostGate)
            {
                if (s_hostInstance is not { } bound || !ReferenceEquals(bound.Host, host))
                    s_hostInstance = bound = (host, new MSynchronizationContext(host.MainThreadId));
                return bound.Context;
            }
        }
    }

    /// <summary>Calls waiting for the main thread.</summary>
    public int PendingCount => queue.Count;

    /// <summary>Runs <paramref name="d"/>(<paramref name="state"/>) now on the main thread, else queues it for the next drain.</summary>
    public override void Post(SendOrPostCallback d, object? state)
    {
        if (d == null)
            return;
        if (Environment.CurrentManagedThreadId == mainThreadId)
        {
            Run(() => d(state));
            return;
        }
        queue.Enqueue(() => d(state));
    }

    /// <summary>On the main thread: runs queued calls one at a time until the queue is empty, including calls queued meanwhile.</summary>
    public void Update()
    {
        if (Environment.CurrentManagedThreadId != mainThreadId)
        {
            EngineLog.Error("MSynchronizationContext.Update was called off the main thread; the queue is left for the main thread.");
            return;
        }
        while (queue.TryDequeue(out a))
            Run(a);
        a = null;
    }

    // A failing call is logged so that the calls after it still run.
    private static void Run(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }
}
