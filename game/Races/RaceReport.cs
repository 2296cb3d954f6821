using System.Globalization;

namespace Game.Races;

/// <summary>
/// The one line an unattended race prints:
/// "race: level=N result=Success|UnLucky|Timeout gold=G time=T frames=F wall=W", seconds with two decimals.
/// </summary>
public sealed record RaceReport(int Level, string Result, int Gold, float RaceSeconds, int Frames, double WallSeconds)
{
    public const string Success = "Success";
    public const string UnLucky = "UnLucky";
    public const string Timeout = "Timeout";

    /// <summary>The line, in the invariant culture.</summary>
    public string Format() => string.Create(CultureInfo.InvariantCulture,
        $"race: level={Level} result={Result} gold={Gold} time={RaceSeconds:0.00} frames={Frames} wall={WallSeconds:0.00}");
}
