namespace Engine.Logging;

/// <summary>
/// Says, in one line on standard error, that a log sink failed and was turned off. Standard error is written
/// directly, not through the log, so the line cannot reach the failed sink; if standard error itself is gone,
/// nothing more can be said and the game plays on silently.
/// </summary>
public static class LogSinkFailure
{
    /// <summary>Writes the line for <paramref name="sink"/> (named by its text form), which failed with <paramref name="error"/>.</summary>
    public static void Report(object sink, Exception error)
    {
        try
        {
            Console.Error.WriteLine($"Log: {sink} failed ({error.GetType().Name}: {error.Message}); it is turned off and the game plays on.");
        }
        catch (Exception)
        {
            // Standard error is the failed sink or is closed as well: there is nowhere left to say it.
        }
    }
}
