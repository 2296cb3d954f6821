using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Desktop.Stats;

/// <summary>
/// Marks of the start-up (window opening, window open, scene built, first frame run and drawn), taken on any
/// thread, in milliseconds since the program's entry, and the time before the entry from the process's start
/// time (which the system keeps in clock ticks, 10 ms on Linux).
/// </summary>
public sealed class StartupTimeline
{
    private readonly Stopwatch _sinceEntry;
    private readonly List<(string Name, double Ms)> _marks = new();

    /// <param name="sinceEntry">Started when the program was entered.</param>
    public StartupTimeline(Stopwatch sinceEntry) => _sinceEntry = sinceEntry;

    /// <summary>Notes that <paramref name="name"/> happened now.</summary>
    public void Mark(string name)
    {
        var ms = _sinceEntry.Elapsed.TotalMilliseconds;
        lock (_marks)
            _marks.Add((name, ms));
    }

    /// <summary>One line: the time before the entry, then each mark in the order taken.</summary>
    public string Summary()
    {
        var line = new StringBuilder("startup (ms since entry):");
        line.Append(CultureInfo.InvariantCulture, $" before-entry={BeforeEntryMs():0}");
        lock (_marks)
            foreach (var (name, ms) in _marks)
                line.Append(CultureInfo.InvariantCulture, $" {name}={ms:0.0}");
        return line.ToString();
    }

    private double BeforeEntryMs()
    {
        using var process = Process.GetCurrentProcess();
        var sinceStart = DateTime.Now - process.StartTime;
        return Math.Max(0, (sinceStart - _sinceEntry.Elapsed).TotalMilliseconds);
    }
}
