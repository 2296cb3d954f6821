namespace LevelGen;

/// <summary>
/// The fourth world: narrow gates, which only a shape short along the course passes, so width becomes a cost; the right
/// narrow stroke at the right moment, then a wide one again, wins.
/// </summary>
internal static class World4
{
    /// <summary>The AI's pace on each of the world's levels, in order (see <see cref="Levels"/>).</summary>
    public static readonly float[] Paces = [0.34f, 0.37f, 0.28f, 0.24f, 0.44f, 0.32f, 0.35f, 0.42f, 0.30f, 0.28f];

    /// <summary>Lays out level <paramref name="n"/> (31-40) on <paramref name="l"/>.</summary>
    public static void Build(int n, Level l)
    {
        switch (n)
        {
            // Narrow gates: a wide stroke is stopped at each; a narrow one passes, and a wide one again runs fastest after.
            case 31: l.Run(16).NarrowGates(3, 1.0f, 10).Run(14); break;
            case 32: l.Run(12).NarrowGates(2, 0.9f, 10).Run(16).NarrowGates(2, 0.9f, 10).Run(10); break;
            case 33: l.Run(10).SheerWalls(2, 1.4f, 10).NarrowGates(3, 0.9f, 9).Run(10); break;
            case 34: l.Run(14).NarrowGates(2, 0.8f, 9).Gaps(2, 6, 2f, 8).Run(10); break;
            case 35: l.Run(12).Spinners(2, 20, 1.2f).NarrowGates(3, 0.8f, 9).Run(10); break;
            case 36: l.Run(10).Beams(16, 0.5f).NarrowGates(3, 0.8f, 9).Run(10); break;
            case 37: l.Run(10).NarrowGates(2, 0.8f, 9).SheerWalls(3, 1.6f, 9).NarrowGates(2, 0.8f, 9).Run(8); break;
            case 38: l.Run(12).Platforms(2, 9).NarrowGates(3, 0.7f, 9).Run(10); break;
            case 39: l.Run(10).Beams(20, 0.4f).NarrowGates(2, 0.7f, 9).Gaps(2, 7, 2f, 8).Run(8); break;
            default: l.Run(8).SheerWalls(2, 1.7f, 9).NarrowGates(3, 0.7f, 9).Beams(16, 0.4f).Run(8); break;
        }
    }
}
