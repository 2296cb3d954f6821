namespace LevelGen;

/// <summary>
/// The third world: rough ground that only a spiky shape grips, then wall panels that slide across the lanes on a
/// timer, mixed with the second world's pads, crumbling floors and belts so that the right second stroke at the
/// right moment wins.
/// </summary>
internal static class World3
{
    /// <summary>The AI's pace on each of the world's levels, in order (see <see cref="Levels"/>).</summary>
    public static readonly float[] Paces = [0.70f, 0.55f, 0.55f, 0.70f, 0.35f, 0.70f, 0.75f, 0.50f, 0.30f, 0.70f];

    /// <summary>Lays out level <paramref name="n"/> (21-30) on <paramref name="l"/>.</summary>
    public static void Build(int n, Level l)
    {
        switch (n)
        {
            case 21: l.Run(10).Belts(2, 12, -60f).SheerWalls(1, 1.5f, 10).Beams(14, 0.5f).Pads(2).Run(10); break;
            // Rough ground.
            case 22: l.Run(18).Rough(40).Beams(8, 0.5f).Rough(30).Run(12); break;
            case 23: l.Run(12).Rough(24).Beams(14, 0.5f).Rough(20).Run(10); break;
            case 24: l.Run(12).Rough(30).SheerWalls(2, 1.5f, 10).Rough(24).Run(10); break;
            // Sliding walls.
            case 25: l.Run(14).Belts(2, 16, 150f, 1.9f).SlidingWalls(3, 1.9f).NarrowGates(2, 0.7f, 9, 20f).Run(10); break;
            case 26: l.Run(12).SlidingWalls(3).Beams(10, 0.5f).Rough(20).Crumbles(2, 10).Run(10); break;
            // Every piece of the world and the one before, mixed.
            case 27: l.Run(10).Pads(2).SlidingWalls(3).Beams(16, 0.5f).Belts(2, 12, 150f, 1.6f).Run(10); break;
            case 28: l.Run(8).Crumbles(2, 10).Beams(8, 0.5f).Rough(16).NarrowGates(2, 1.0f, 9).Pads(1).Run(8); break;
            case 29: l.Run(8, 2).Beams(10, 1.0f).NarrowGates(4, 0.45f, 8).Run(8); break;
            default: l.Run(10).Belts(2, 12, 150f, 1.7f).Crumbles(1, 10).Beams(14, 0.5f).Rough(16).SlidingWalls(2).Pads(1).Run(10); break;
        }
    }
}
