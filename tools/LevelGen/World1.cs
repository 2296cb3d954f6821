namespace LevelGen;

/// <summary>
/// The first world: forgiving open runs, then pits, steps, gaps and low walls where a wide or a tall stroke wins,
/// then one kind of shape per level: low beams for a flat stroke, gaps and walls for a tall one, spinners for a
/// steady low one.
/// </summary>
internal static class World1
{
    /// <summary>The AI's pace on each of the world's levels, in order (see <see cref="Levels"/>).</summary>
    public static readonly float[] Paces = [0.38f, 0.42f, 0.40f, 0.38f, 0.42f, 0.36f, 0.48f, 0.55f, 0.48f, 0.48f];

    /// <summary>Lays out level <paramref name="n"/> (1-10) on <paramref name="l"/>.</summary>
    public static void Build(int n, Level l)
    {
        switch (n)
        {
            // Forgiving: open runs, low steps, shallow pits, ramps and low walls; every wide stroke wins.
            case 1: l.Run(32, 4).Run(32, 4).Run(32, 4).Run(32, 4); break;
            case 2: l.Run(20).Steps(3, 0.25f, 5).Run(12).Steps(3, -0.25f, 5).Run(20).Steps(2, 0.25f, 6).Run(12).Steps(2, -0.25f, 6).Run(14); break;
            case 3: l.Run(24).Pits(2, 4, 0.8f, 12).Run(14).Pits(2, 5, 1f, 12).Run(18); break;
            case 4: l.Run(24).Ramp(10, 1.5f).Run(14).Ramp(10, -1.5f).Run(18).Ramp(8, 2).Run(14).Ramp(8, -2).Run(18); break;
            case 5: l.Run(22).SheerWalls(3, 0.5f, 12).Run(22).SheerWalls(2, 0.5f, 12).Run(12); break;
            // One kind of shape each.
            case 6: l.Run(14).Beams(14, 1.0f).Run(10).Beams(13, 1.0f).Run(12); break;
            case 7: l.Run(22).Gaps(4, 6, 2f, 9).Run(26); break;
            case 8: l.Run(20).Spinners(4, 40, 1.2f).Run(12).Spinners(3, 30, 1.2f).Run(16); break;
            case 9: l.Run(20).SheerWalls(4, 1.2f, 12).Run(24).Run(24); break;
            default: l.Run(16).Beams(20, 0.5f).Run(10).Beams(14, 0.5f).Run(12); break;
        }
    }
}
