using Engine.Testing;
namespace Log.Tests;

/// <summary>Base of tests on the keyed log: puts its static state back to the load state and captures the engine log.</summary>
public abstract class XDebugFixture : IDisposable
{
    internal readonly LogRecorder Log;

    protected XDebugFixture()
    {
        XDebug.Reset();
        Log = new LogRecorder();
    }

    public virtual void Dispose()
    {
        Log.Dispose();
        XDebug.SafeReleaseWriteOut();
        XDebug.Reset();
    }
}
