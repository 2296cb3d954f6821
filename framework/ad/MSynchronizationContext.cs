using System.Collections.Concurrent;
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

    /// <summary>Id of the thread that created this dispatcher: its main thread.</summary>
    public readonly int mainThreadId;

    private readonly ConcurrentQueue<Action> queue = new();
    private Action? a;

    /// <summary>Makes a dispatcher whose main thread is the calling thread.</summary>
    public MSynchronizationContext() => mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>The application's dispatcher, made on first use; the thread of that first use is its main thread for good.</summary>
    public static MSynchronizationContext Instance => s_instance.Value;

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
