using Engine.Logging;
using Microsoft.Data.Sqlite;

namespace IC.Analytics;

/// <summary>
/// Copies the queue's write-ahead log back into the database file on a background task. The main thread's
/// connection never checkpoints (that would cost a frame several milliseconds now and then), so this keeps the
/// log from growing; a checkpoint that finds the main thread writing simply leaves the rest for the next round.
/// </summary>
internal sealed class QueueCheckpointer : IDisposable
{
    private static readonly TimeSpan s_interval = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan s_stopWait = TimeSpan.FromSeconds(5);

    private readonly string _queuePath;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public QueueCheckpointer(string queuePath)
    {
        _queuePath = queuePath;
        _loop = Task.Run(() => RunAsync(_stop.Token));
    }

    public void Dispose()
    {
        _stop.Cancel();
        // Bounded wait so quitting never hangs; a checkpoint left undone is done by the next run.
        _loop.Wait(s_stopWait);
        _stop.Dispose();
    }

    private async Task RunAsync(CancellationToken stop)
    {
        try
        {
            using var queue = AppEventQueue.OpenExisting(_queuePath);
            while (!stop.IsCancellationRequested)
            {
                await Task.Delay(s_interval, stop);
                queue.Checkpoint();
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
        }
        catch (SqliteException e)
        {
            EngineLog.Warning($"App events: checkpointing the queue '{_queuePath}' stopped ({e.Message}); the main thread's writes carry on.");
        }
    }
}
