namespace LevelGen;

/// <summary>
/// The third world: the first world's pieces against a faster AI, mixed so that the right second stroke at the right
/// moment wins.
/// </summary>
internal static class World3
{
    /// <summary>The AI's pace on each of the world's levels, in order (see <see cref="Levels"/>).</summary>
    public static readonly float[] Paces = [0.65f, 0.70f, 0.70f, 0.60f, 0.95f, 0.60f, 0.85f, 0.70f, 0.60f, 0.90f];

    /// <summary>Lays out level <paramref name="n"/> (21-30) on <paramref name="l"/>.</summary>
    public static void Build(int n, Level l)
    {
        switch (n)
        {
            case 21: l.Run(20).Spinners(3, 30, 1.2f).Narrow(36, 0.5f).Run(10); break;
            case 22: l.Run(20).Narrow(36, 0.5f).Spinners(3, 30, 1.2f).Run(10); break;
            case 23: l.Run(12).Gaps(2, 7, 2f, 8).Platforms(3, 9).Run(12); break;
            case 24: l.Run(10).Beams(16, 1.0f).SheerWalls(3, 1.6f, 9).Run(10); break;
            case 25: l.Run(22).Spinners(3, 30, 1.2f).SheerWalls(3, 1.5f, 10).Run(12); break;
            // Demanding mixes against a fast AI.
            case 26: l.Run(10).Beams(26, 0.5f).Gaps(2, 7, 2f, 8).Run(8); break;
            case 27: l.Run(8).SheerWalls(3, 1.7f, 9).Run(3, 0).Beams(28, 0.4f).Run(10); break;
            case 28: l.Run(20).Narrow(36, 0.4f).SheerWalls(3, 1.6f, 9).Run(10); break;
            case 29: l.Run(10).Beams(22, 0.4f).Platforms(3, 9).Run(10); break;
            default: l.Run(8).SheerWalls(3, 1.8f, 9).Beams(24, 0.4f).Run(10); break;
        }
    }
}
