/*
 * Runs the program's entry method in this process with --startup-trace and checks the names, order
 * and times of the marks on the one start-up line it prints.
 */
using System.Globalization;

namespace Desktop.Tests.Run;

public class StartupTraceTests
{
    [Fact]
    public void AHeadlessRun_PrintsOneStartupLine_WithItsMarksInTheOrderTheyHappened()
    {
        using var data = new TempFolder();
        var output = new StringWriter();

        var code = Program.Run(["--headless", "--frames", "3", "--startup-trace", "--data-dir", data.Path], output, TextWriter.Null);

        Assert.Equal(0, code);
        AssertMarks(output.ToString(), ["before-entry", "host", "built", "frame-run"]);
    }

    /// <summary>Checks that <paramref name="output"/> holds one start-up line with exactly <paramref name="names"/>, taken in order.</summary>
    internal static void AssertMarks(string output, string[] names)
    {
        var line = Assert.Single(output.Split('\n'), l => l.StartsWith("startup", StringComparison.Ordinal));
        // With made-up times, "startup: before-entry=80 host=5 built=9" gives (before-entry, 80),
        // (host, 5) and (built, 9).
        var marks = line[(line.IndexOf(':') + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(m => m.Split('='))
            .Select(p => (Name: p[0], Ms: double.Parse(p[1], CultureInfo.InvariantCulture)))
            .ToList();
        Assert.Equal(names, marks.Select(m => m.Name));
        Assert.True(marks[0].Ms >= 0, line);
        // The first mark is left out of the order check: 80, 5, 9 passes, because only 5, 9 must
        // not fall. Equal neighbours pass too.
        var sinceEntry = marks.Skip(1).Select(m => m.Ms).ToList();
        Assert.True(sinceEntry[0] > 0, line);
        Assert.Equal(sinceEntry.Order(), sinceEntry);
    }
}
