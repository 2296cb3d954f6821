namespace LevelGen;

/// <summary>
/// The fourth world, where a shape's size along the course and its height are costs and gains: narrow gates that
/// only a shape short along the course passes (from level 31), low tunnels that only a small one passes (from 34),
/// long gaps that only a shape long along the course glides over (from 37); the right stroke before each, and a
/// wide one again after, wins.
/// </summary>
internal static class World4
{
    /// <summary>The AI's pace on each of the world's levels, in order (see <see cref="Levels"/>).</summary>
    public static readonly float[] Paces = [0.44f, 0.34f, 0.38f, 0.33f, 0.33f, 0.34f, 0.46f, 0.46f, 0.44f, 0.40f];

    /// <summary>Lays out level <paramref name="n"/> (31-40) on <paramref name="l"/>.</summary>
    public static void Build(int n, Level l)
    {
        switch (n)
        {
            // Narrow gates between high walls or over gaps: a narrow tall stroke.
            case 31: l.Run(16).NarrowGates(2, 0.93f, 10).SheerWalls(2, 1.6f, 10).NarrowGates(2, 0.93f, 10).Run(14); break;
            case 32: l.Run(12).NarrowGates(2, 0.93f, 10).Gaps(2, 6, 2f, 8).NarrowGates(2, 0.93f, 10).Run(10); break;
            // Low tunnels a zigzag's width and height pass, between walls that its height clears.
            case 33: l.Run(10).SheerWalls(2, 1.0f, 10).Tunnels(4, 1.2f, 0.68f, 9).Run(10).SheerWalls(1, 1.0f, 10).Run(10); break;
            // Low tunnels, narrow and low: only a small shape passes; a wide one runs fastest after.
            case 34: l.Run(10).Tunnels(4, 0.5f, 0.5f, 9).Pits(1, 4, 0.8f, 8).Run(30); break;
            case 35: l.Run(12).Beams(10, 0.5f).Tunnels(3, 0.5f, 0.5f, 9).Run(10).Tunnels(2, 0.5f, 0.5f, 9).Run(8); break;
            // Low tunnels about half the area wide between high walls: a diagonal.
            case 36: l.Run(10).Tunnels(2, 1.1f, 0.9f, 9).SheerWalls(2, 1.4f, 10).Tunnels(2, 1.1f, 0.9f, 9).Run(10); break;
            // Narrow gates, then long gaps that only a long shape glides over: redraw between them.
            case 37: l.Run(10).NarrowGates(4, 0.8f, 9).Run(6).LongGaps(3, 9, 1.6f, 8).Run(8); break;
            case 38: l.Run(12).Tunnels(3, 0.5f, 0.5f, 9).Run(6).LongGaps(3, 9, 1.6f, 8).Run(10); break;
            case 39: l.Run(10).Tunnels(3, 1.1f, 0.9f, 9).SheerWalls(3, 1.4f, 9).LongGaps(2, 9, 0.8f, 8).Run(8); break;
            default: l.Run(8).NarrowGates(2, 1.0f, 9).LongGaps(2, 8, 0.92f, 8).NarrowGates(2, 1.0f, 9).Run(10); break;
        }
    }
}
