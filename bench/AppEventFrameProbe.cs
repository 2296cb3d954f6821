using System.Diagnostics;
using System.Globalization;
using Engine.Testing;
using IC.Analytics;
using InformationCollection;

namespace Bench;

/// <summary>
/// Percentiles of what app events cost the main thread in running frames: every level event sent through the
/// analytics manager is timed on its own, and so is the end-of-frame write of the frame's events to the queue.
/// No server runs, so the queue only grows, as it does on a device offline.
/// </summary>
public static class AppEventFrameProbe
{
    private const int WarmFrames = 200;
    private const int Frames = 3000;
    private const int EventsPerFrame = 4;

    public static void Run(TextWriter output)
    {
        using var test = new TestHost();
        test.WriteAsset("Resources/InformationCollection/FacebookAnalyticsConfig.asset",
            """{ "type": "IC.Analytics.FacebookAnalyticsConfig", "isEnabled": true }""");
        var client = AppEventsClient.Start(new AppEventsOptions { DataFolder = test.DataFolder, DeviceId = () => "0123456789abcdef0123456789abcdef" });
        var mgr = ICMgr.Creat();
        var level = new Dictionary<string, string> { ["Level"] = "3" };
        var sends = new List<double>(Frames * EventsPerFrame);
        var writes = new List<double>(Frames);
        long bytes = 0;
        for (var frame = 0; frame < WarmFrames + Frames; frame++)
        {
            var measured = frame >= WarmFrames;
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < EventsPerFrame; i++)
            {
                var start = Stopwatch.GetTimestamp();
                mgr.SendEvent("GameStart", level, IcSdkEnum.All);
                if (measured)
                    sends.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
            }
            if (measured)
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            var writeStart = Stopwatch.GetTimestamp();
            client.Flush();
            if (measured)
                writes.Add(Stopwatch.GetElapsedTime(writeStart).TotalMicroseconds);
            test.Step();
        }
        output.WriteLine(Line("send one event (µs)", sends));
        output.WriteLine(Line($"write a frame's {EventsPerFrame} events to the queue (µs)", writes));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bytes allocated per event sent: {bytes / (double)sends.Count:F0}"));
    }

    private static string Line(string what, List<double> values)
    {
        values.Sort();
        double At(double p) => values[Math.Min(values.Count - 1, (int)Math.Ceiling(p * values.Count) - 1)];
        return string.Create(CultureInfo.InvariantCulture,
            $"{what}: n={values.Count} p50={At(0.50):F1} p99={At(0.99):F1} p99.9={At(0.999):F1} max={values[^1]:F1}");
    }
}
