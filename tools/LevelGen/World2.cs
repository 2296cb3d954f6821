namespace LevelGen;

/// <summary>
/// The second world: moving platforms and narrow runs, then three new pieces in turn, each mixed with the ones
/// before: bounce pads before gaps under beams (a low hopper is thrown across, a high one into the beams),
/// crumbling floors (a slow, high bouncer falls through) and belts that carry a runner on to a wall.
/// </summary>
internal static class World2
{
    /// <summary>The AI's pace on each of the world's levels, in order (see <see cref="Levels"/>).</summary>
    public static readonly float[] Paces = [0.50f, 0.50f, 0.65f, 0.60f, 0.60f, 0.60f, 0.60f, 0.60f, 0.60f, 0.60f];

    /// <summary>Lays out level <paramref name="n"/> (11-20) on <paramref name="l"/>.</summary>
    public static void Build(int n, Level l)
    {
        switch (n)
        {
            case 11: l.Run(16).Platforms(3, 8).Run(16).Platforms(2, 9).Run(12); break;
            case 12: l.Run(14).Narrow(45, 0.8f).Run(14).Narrow(30, 0.8f).Run(10); break;
            // Bounce pads.
            case 13: l.Run(14).Pads(3).Run(12); break;
            case 14: l.Run(12).Pads(2).SheerWalls(2, 1.4f, 10).Run(10); break;
            case 15: l.Run(10).Beams(16, 0.5f).Pads(2).Gaps(1, 6, 2f, 8).Run(10); break;
            // Crumbling floors.
            case 16: l.Run(14).Crumbles(3, 10).Run(12); break;
            case 17: l.Run(12).Crumbles(2, 10).Pads(2).Run(10); break;
            case 18: l.Run(12).Platforms(2, 9).Crumbles(2, 10).Spinners(2, 20, 1.2f).Run(10); break;
            // Belts that carry a runner on to a wall.
            case 19: l.Run(14).Belts(3, 16, 150f, 1.5f).Run(10); break;
            default: l.Run(10).Belts(2, 12, 120f, 1.6f).Beams(16, 0.5f).Crumbles(1, 10).Run(10); break;
        }
    }
}
