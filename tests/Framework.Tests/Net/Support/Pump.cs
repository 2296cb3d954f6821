using System.Diagnostics;
using Engine.Testing;

namespace Framework.Tests.Net.Support;

/// <summary>Runs frames of a test host, and a poll after each, until a condition holds or a bounded wait ends.</summary>
public static class Pump
{
    /// <summary>Longest wall-clock wait for a loopback transfer.</summary>
    public static readonly TimeSpan MaxWait = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Frames (real time not moved, so time-outs stay put) with <paramref name="poll"/> after each, until
    /// <paramref name="condition"/> holds; false when it did not within <see cref="MaxWait"/>.
    /// </summary>
    public static bool Until(TestHost host, Action poll, Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        for (var frame = 0; frame < 100_000 && watch.Elapsed < MaxWait; frame++)
        {
            host.Host.RunFrame(host.FrameTime);
            poll();
            if (condition())
                return true;
            Thread.Sleep(2);
        }
        return condition();
    }
}
