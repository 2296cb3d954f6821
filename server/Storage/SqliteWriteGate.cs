namespace Server.Storage;

/// <summary>
/// The queue of this process's writers to one SQLite file. SQLite has one writer at a time; writers that queue
/// here never meet the lock inside SQLite, whose retries sleep in coarse steps. Every store that writes the
/// file must hold the same gate, or its writers push the others back into those sleeps.
/// </summary>
public sealed class SqliteWriteGate
{
    private readonly SemaphoreSlim _gate = new(1, 1);

    /// <summary>Waits for the turn to write; disposing the result hands the turn on.</summary>
    public async ValueTask<IDisposable> EnterAsync(CancellationToken ct)
    {
        await _gate.WaitAsync(ct);
        return new GateRelease(_gate);
    }
}
