using System.Runtime.CompilerServices;

namespace OxBasic.AD;

/// <summary>
/// The sandbox library's own thread, as a real network library keeps one: made once per process, it runs the
/// library's work one piece at a time while the caller waits for its piece, so that no answer costs a new thread.
/// Callers from several threads (hosts side by side) take turns.
/// </summary>
internal static class EXTypeADLibraryThread
{
    private static readonly object s_turn = new();
    private static readonly object s_gate = new();
    private static Thread? s_thread;
    private static Action? s_work;
    private static long s_given;
    private static long s_done;

    /// <summary>Runs <paramref name="work"/> on the library thread and waits for it; false when it did not end within <paramref name="timeout"/>.</summary>
    public static bool Run(Action work, TimeSpan timeout)
    {
        lock (s_turn)
        {
            long mine;
            lock (s_gate)
            {
                if (s_thread is null)
                {
                    s_thread = new Thread(Serve) { IsBackground = true, Name = "EXTypeAD library" };
                    s_thread.Start();
                }
                // A piece left behind by a caller that stopped waiting is taken before this one is given.
                while (s_work is not null)
                    Monitor.Wait(s_gate);
                s_work = work;
                mine = ++s_given;
                Monitor.PulseAll(s_gate);
            }
            var deadline = DateTime.UtcNow + timeout;
            lock (s_gate)
            {
                while (s_done < mine)
                {
                    var left = deadline - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero || !Monitor.Wait(s_gate, left))
                        return s_done >= mine;
                }
                return true;
            }
        }
    }

    private static void Serve()
    {
        while (true)
            RunNext();
    }

    /// <summary>
    /// Waits for a piece and runs it. A method of its own, so that nothing of a piece stays on the thread's stack
    /// while it waits for the next one: the thread outlives every host, and must not keep one reachable.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void RunNext()
    {
        Action work;
        long piece;
        lock (s_gate)
        {
            while (s_work is null)
                Monitor.Wait(s_gate);
            work = s_work;
            piece = s_given;
            s_work = null;
            Monitor.PulseAll(s_gate);
        }
        try
        {
            work();
        }
        finally
        {
            lock (s_gate)
            {
                s_done = piece;
                Monitor.PulseAll(s_gate);
            }
        }
    }
}
