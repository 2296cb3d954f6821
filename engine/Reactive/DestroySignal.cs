using Engine.Logging;

namespace Engine.Reactive;

/// <summary>Cancels the lazily made lifetime source of a scene object or component when it is destroyed.</summary>
internal static class DestroySignal
{
    /// <summary>The token handed out for an object that is already gone.</summary>
    public static CancellationToken Ended { get; } = new(true);

    /// <summary>Cancels and drops <paramref name="source"/> if it was ever made; callbacks that throw are logged.</summary>
    public static void Raise(ref CancellationTokenSource? source)
    {
        var cts = source;
        if (cts is null)
            return;
        source = null;
        try
        {
            cts.Cancel();
        }
        catch (AggregateException e)
        {
            foreach (var inner in e.InnerExceptions)
                EngineLog.Exception(inner);
        }
        finally
        {
            cts.Dispose();
        }
    }
}
