namespace LevelGen;

/// <summary>
/// The second world: moving platforms and narrow runs, then three new pieces in turn, each mixed with the ones
/// before: bounce pads before gaps under beams (a low hopper is thrown across, a high one into the beams),
/// crumbling floors (a slow, high bouncer falls through) and belts that carry a runner on to a wall.
/// </summary>
internal static class World2
{
    /// <summary>The AI's pace on each of the world's levels, in order (see <see cref="Levels"/>).</summary>
    public static readonly float[] Paces = [0.80f, 0.45f, 0.605f, 0.55f, 0.55f, 0.80f, 0.61f, 0.50f, 0.25f, 0.33f];

    /// <summary>Lays out level <paramref name="n"/> (11-20) on <paramref name="l"/>.</summary>
    public static void Build(int n, Level l)
    {
        switch (n)
        {
            case 11: l.Run(22).Platforms(3, 8).Run(16).Platforms(2, 9).Run(14); break;
            case 12: l.Run(16).Narrow(45, 0.8f).Run(16).Narrow(36, 0.8f).Run(12); break;
            // Bounce pads.
            case 13: l.Run(16).Pads(3).Beams(12, 0.5f).Pads(1).Run(12); break;
            case 14: l.Run(14).Pads(2).SheerWalls(3, 1.4f, 10).Pads(1).Run(12); break;
            case 15: l.Run(12).Beams(12, 0.5f).Pads(2).Gaps(1, 6, 2f, 8).Run(12); break;
            // Crumbling floors.
            case 16: l.Run(24).Crumbles(4, 10).Run(16); break;
            case 17: l.Run(14).Crumbles(2, 10, 1f).Pads(2).Beams(10, 0.5f).Crumbles(1, 10, 1f).Run(12); break;
            case 18: l.Run(14).Platforms(2, 9).Crumbles(2, 10).SheerWalls(2, 1.5f, 10).Run(12); break;
            // Belts that carry a runner on to a wall, and narrow gates that only a narrow shape passes.
            case 19: l.Run(16).Belts(2, 16, 150f, 1.9f).NarrowGates(2, 0.8f, 10, 20f).Belts(2, 16, 150f, 1.9f).Run(12); break;
            default: l.Run(12).Belts(2, 14, 150f, 1.6f).Beams(12, 1.2f).NarrowGates(2, 1.0f, 9).Run(12); break;
        }
    }
}
