namespace LevelGen;

/// <summary>
/// The second world: moving platforms and narrow runs, then mixed courses where a climb and a flat run under beams (or
/// the other way round) ask for a second stroke.
/// </summary>
internal static class World2
{
    /// <summary>The AI's pace on each of the world's levels, in order (see <see cref="Levels"/>).</summary>
    public static readonly float[] Paces = [0.50f, 0.50f, 0.65f, 0.45f, 0.45f, 0.60f, 0.65f, 0.65f, 0.50f, 0.60f];

    /// <summary>Lays out level <paramref name="n"/> (11-20) on <paramref name="l"/>.</summary>
    public static void Build(int n, Level l)
    {
        switch (n)
        {
            case 11: l.Run(16).Platforms(3, 8).Run(16).Platforms(2, 9).Run(12); break;
            case 12: l.Run(14).Narrow(45, 0.8f).Run(14).Narrow(30, 0.8f).Run(10); break;
            case 13: l.Run(14).Steps(4, 0.25f, 3).SheerWalls(3, 1.4f, 10).Steps(4, -0.25f, 3).Run(14).Gaps(2, 6, 2f, 8).Run(12); break;
            // Mixed courses: a climb and then a flat run under beams (or the other way round) ask for a second stroke.
            case 14: l.Run(10).SheerWalls(3, 1.4f, 10).Beams(22, 0.5f).Run(10); break;
            case 15: l.Run(10).Beams(22, 0.5f).SheerWalls(3, 1.4f, 10).Run(10); break;
            case 16: l.Run(10).Gaps(3, 6, 2f, 8).Beams(20, 1.0f).Run(10); break;
            case 17: l.Run(14).SheerWalls(5, 1.7f, 10).Run(16); break;
            case 18: l.Run(12).Platforms(2, 9).Spinners(3, 30, 1.2f).Platforms(2, 9).Run(12); break;
            case 19: l.Run(12).Beams(36, 0.4f).Run(12); break;
            default: l.Run(12).SheerWalls(2, 1.5f, 10).Gaps(3, 6, 2f, 8).SheerWalls(2, 1.5f, 10).Run(12); break;
        }
    }
}
