using System.Runtime.ExceptionServices;
using Desktop.Stats;
using Engine.Raylib.Window;

namespace Desktop;

/// <summary>
/// The thread of a windowed run: it opens the window from the program's first moment, while the starting thread
/// takes the data folder and makes the engine host, and then runs the frames there, in the starting thread's
/// context (so the host made there is the one its code reaches). Raylib needs its window, drawing and input on
/// one thread; any thread will do on Linux.
/// </summary>
internal sealed class WindowThread
{
    // The frames run on this thread: the scene's code gets a stack as deep as a program's first thread has.
    private const int StackBytes = 8 * 1024 * 1024;

    private readonly Thread _thread;
    private readonly ManualResetEventSlim _go = new();
    private Func<GameWindow?, string, int>? _rest;
    private ExecutionContext? _context;
    private int _code;
    private ExceptionDispatchInfo? _error;

    private WindowThread(WindowSettings settings, StartupTimeline? startup)
    {
        _thread = new Thread(() => Body(settings, startup), StackBytes) { Name = "Window" };
        _thread.Start();
    }

    /// <summary>Starts opening the window on a new thread.</summary>
    public static WindowThread Start(WindowSettings settings, StartupTimeline? startup) => new(settings, startup);

    /// <summary>
    /// Hands the rest of the run to the window's thread, with the window (null when none opened, and why) and the
    /// calling thread's context, and waits for it; returns its exit code or throws what it threw.
    /// </summary>
    public int Continue(Func<GameWindow?, string, int> rest)
    {
        _context = ExecutionContext.Capture();
        _rest = rest;
        _go.Set();
        _thread.Join();
        _error?.Throw();
        return _code;
    }

    /// <summary>Closes the window unused (the run cannot go on) and waits for the thread to end.</summary>
    public void Abandon()
    {
        _go.Set();
        _thread.Join();
    }

    private void Body(WindowSettings settings, StartupTimeline? startup)
    {
        GameWindow? window = null;
        var failure = "";
        try
        {
            startup?.Mark("window-opening");
            window = GameWindow.TryOpen(settings, out failure);
            startup?.Mark("window-open");
        }
        catch (Exception e)
        {
            _error = ExceptionDispatchInfo.Capture(e);
        }
        _go.Wait();
        if (_rest is null || _error is not null)
        {
            window?.Dispose();
            return;
        }
        if (_context is null)
            RunRest(window, failure);
        else
            ExecutionContext.Run(_context, _ => RunRest(window, failure), null);
    }

    private void RunRest(GameWindow? window, string failure)
    {
        try
        {
            _code = _rest!(window, failure);
        }
        catch (Exception e)
        {
            _error = ExceptionDispatchInfo.Capture(e);
        }
    }
}
