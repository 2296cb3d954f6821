namespace LevelGen;

/// <summary>
/// The third world: rough ground that only a spiky shape grips, then wall panels that slide across the lanes on a
/// timer, mixed with the second world's pads, crumbling floors and belts so that the right second stroke at the
/// right moment wins.
/// </summary>
internal static class World3
{
    /// <summary>The AI's pace on each of the world's levels, in order (see <see cref="Levels"/>).</summary>
    public static readonly float[] Paces = [0.60f, 0.60f, 0.60f, 0.60f, 0.60f, 0.60f, 0.60f, 0.60f, 0.60f, 0.60f];

    /// <summary>Lays out level <paramref name="n"/> (21-30) on <paramref name="l"/>.</summary>
    public static void Build(int n, Level l)
    {
        switch (n)
        {
            case 21: l.Run(12).Belts(2, 12, -60f).SheerWalls(2, 1.5f, 10).Pads(1).Run(10); break;
            // Rough ground.
            case 22: l.Run(12).Rough(30).Run(10); break;
            case 23: l.Run(10).Rough(20).Beams(14, 0.5f).Rough(16).Run(8); break;
            case 24: l.Run(10).Rough(20).SheerWalls(2, 1.5f, 10).Rough(14).Run(8); break;
            // Sliding walls.
            case 25: l.Run(12).SlidingWalls(4).Run(10); break;
            case 26: l.Run(10).SlidingWalls(3).Rough(16).Crumbles(1, 10).Run(8); break;
            // Every piece of the world and the one before, mixed.
            case 27: l.Run(8).Pads(2).SlidingWalls(2).Belts(1, 12, 120f, 1.6f).Run(8); break;
            case 28: l.Run(10).Crumbles(2, 10).Rough(16).Pads(1).Run(8); break;
            case 29: l.Run(10).Beams(16, 0.4f).Rough(16).SlidingWalls(2).Run(8); break;
            default: l.Run(8).Belts(2, 10, 120f, 1.7f).Crumbles(1, 10).Rough(14).Pads(1).Run(8); break;
        }
    }
}
