using System.Collections.Concurrent;
using Engine;
using Engine.Logging;

namespace OxBasic.AD;

/// <summary>
/// The main-thread dispatcher. A call posted on the main thread runs at once, inside <see cref="Post"/>; one posted
/// from any other thread waits until the main thread drains the queue with <see cref="Update"/> (a host also drains
/// it at the start of every frame). The main thread is the one that created the dispatcher.
/// </summary>
public sealed class MSynchronizationContext : SynchronizationContext
{
    // Process-wide on purpose: the dispatcher of code that runs with no host; it never holds a host.
    private static readonly Lazy<MSynchronizationContext> s_instance = new(() => new MSynchronizationContext());
    private static readonly HostLocal<MSynchronizationContext> s_hostInstance = new();

    /// <summary>Id of the thread that created this dispatcher (for a host's, the host's main thread when it was made).</summary>
    public readonly int mainThreadId;

    private readonly ConcurrentQueue<Action>? queue;
    private readonly MainThreadDispatcher? _host;
    private Action? a;

    /// <summary>Makes a dispatcher whose main thread is the calling thread.</summary>
    public MSynchronizationContext()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        queue = new ConcurrentQueue<Action>();
    }

    private MSynchronizationContext(EngineHost host)
    {
        _host = host.Dispatcher;
        mainThreadId = host.MainThreadId;
    }

    /// <summary>
    /// The application's dispatcher. While an engine host runs the calling code it is that host's queue, drained
    /// on the host's main thread; calls still queued when the host is disposed are dropped with it. Without a
    /// host it is made on first use and the thread of that use is its main thread.
    /// </summary>
    public static MSynchronizationContext Instance
    {
        get
        {
            if (EngineHost.CurrentOrNone is not { } host)
                return s_instance.Value;
            if (s_hostInstance.In(host.State) is { } bound)
                return bound;
            var made = new MSynchronizationContext(host);
            s_hostInstance.Set(host.State, made);
            return made;
        }
    }

    /// <summary>Calls waiting for the main thread.</summary>
    public int PendingCount => _host?.PendingCount ?? queue!.Count;

    private bool OnMainThread => _host?.OnMainThread ?? Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Runs <paramref name="d"/>(<paramref name="state"/>) now on the main thread, else queues it for the next drain.</summary>
    public override void Post(SendOrPostCallback d, object? state)
    {
        if (d == null)
            return;
        if (OnMainThread)
        {
            Run(() => d(state));
            return;
        }
        if (_host is not null)
            _host.Enqueue(d, state);
        else
            queue!.Enqueue(() => d(state));
    }

    /// <summary>On the main thread: runs queued calls one at a time until the queue is empty, including calls queued meanwhile.</summary>
    public void Update()
    {
        if (_host is not null)
        {
            _host.Drain();
            return;
        }
        if (Environment.CurrentManagedThreadId != mainThreadId)
        {
            EngineLog.Error("MSynchronizationContext.Update was called off the main thread; the queue is left for the main thread.");
            return;
        }
        while (queue!.TryDequeue(out a))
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
