using System.Diagnostics;
using Engine.Testing;

namespace Analytics.Tests.Support;

/// <summary>Waits for work on other threads (the sender, the server) while the engine keeps running frames.</summary>
internal static class Waiting
{
    /// <summary>Steps frames until <paramref name="condition"/> holds; false once <paramref name="limit"/> of wall time passed.</summary>
    public static async Task<bool> UntilAsync(TestHost test, Func<bool> condition, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            test.Step();
            if (condition())
                return true;
            await Task.Delay(10);
        }
        return condition();
    }

    /// <summary>Steps frames until the asynchronous <paramref name="condition"/> holds; false once <paramref name="limit"/> of wall time passed.</summary>
    public static async Task<bool> UntilAsync(TestHost test, Func<Task<bool>> condition, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            test.Step();
            if (await condition())
                return true;
            await Task.Delay(10);
        }
        return await condition();
    }
}
