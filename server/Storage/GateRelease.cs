namespace Server.Storage;

/// <summary>Releases a held semaphore once, when disposed.</summary>
public sealed class GateRelease(SemaphoreSlim gate) : IDisposable
{
    private int _released;

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _released, 1) == 0)
            gate.Release();
    }
}
