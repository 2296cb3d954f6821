using System.Globalization;
using System.Text.RegularExpressions;

namespace Desktop.Tests.Run;

/// <summary>The race line an unattended run prints, read back field by field.</summary>
internal sealed record RaceLine(int Level, string Result, int Gold, double Time, int Frames, double Wall)
{
    private static readonly Regex s_line = new(
        @"^race: level=(\d+) result=(Success|UnLucky|Timeout) gold=(\d+) time=(\d+\.\d\d) frames=(\d+) wall=(\d+\.\d\d)$",
        RegexOptions.Multiline | RegexOptions.CultureInvariant);

    /// <summary>The one race line in <paramref name="output"/>; fails the test unless there is exactly one.</summary>
    public static RaceLine Single(string output)
    {
        var matches = s_line.Matches(output.Replace("\r", ""));
        Assert.True(matches.Count == 1, $"expected one race line, found {matches.Count} in:\n{output}");
        var g = matches[0].Groups;
        return new RaceLine(
            int.Parse(g[1].Value, CultureInfo.InvariantCulture),
            g[2].Value,
            int.Parse(g[3].Value, CultureInfo.InvariantCulture),
            double.Parse(g[4].Value, CultureInfo.InvariantCulture),
            int.Parse(g[5].Value, CultureInfo.InvariantCulture),
            double.Parse(g[6].Value, CultureInfo.InvariantCulture));
    }
}
