using Game.Races;
using Game.UI.Strokes;
using OxBasic.Wire.Races;

namespace Server.Tests.Races;

/// <summary>Real races, taped headless by the game once per test run, and ways to forge them as a cheat would.</summary>
internal static class Tapes
{
    public static string AssetRoot { get; } = Path.Combine(AppContext.BaseDirectory, "assets");

    private static readonly Lazy<RaceTape> s_level3 = new(() => Play(3, "zigzag"));
    private static readonly Lazy<RaceTape> s_level3Line = new(() => Play(3, "line"));

    /// <summary>Level 3 won with the zigzag stroke.</summary>
    public static RaceTape Level3 => s_level3.Value;

    /// <summary>Level 3 with the straight stroke: another race of the same level.</summary>
    public static RaceTape Level3Line => s_level3Line.Value;

    private static readonly Lazy<RaceTape[]> s_many = new(() =>
        [.. Enumerable.Range(0, 16).Select(i => Play(3, "zigzag", 1f / 60f + i * 0.00037f))]);

    /// <summary>Sixteen different races of level 3 (the same stroke on frames of different lengths, as windows give them).</summary>
    public static IReadOnlyList<RaceTape> Many => s_many.Value;

    public static byte[] Bytes(RaceTape tape) => RaceTapeCodec.Write(tape);

    private static RaceTape Play(int level, string stroke, float frameSeconds = 1f / 60f)
    {
        lock (s_level3)
            return TapedRace.Play(AssetRoot, level, CanonicalStroke.Points(stroke)!, frameSeconds)
                ?? throw new InvalidOperationException($"level {level} with {stroke} did not end");
    }
}
