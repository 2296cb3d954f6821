namespace LevelGen;

/// <summary>
/// The thirty courses, in rising difficulty. The first five are forgiving: open runs, low steps, shallow pits,
/// ramps and low walls that most wide strokes win. From level 6 each level asks for a kind of shape: low beams
/// for a flat one, walls and gaps for a tall one, spinners and narrow runs for a steady low one, moving platforms
/// for a long leap; the later ones mix them, so that the right second stroke at the right moment wins, against
/// an AI whose stored shapes get wider (faster) level by level.
/// </summary>
internal static class Levels
{
    /// <summary>The AI's pace on each level: slow at first, close to the best shapes at the end.</summary>
    private static readonly float[] Paces =
    [
        0.483f, 0.535f, 0.521f, 0.561f, 0.599f, 0.412f, 0.362f, 0.638f, 0.419f, 0.446f, 0.885f, 0.528f, 0.677f, 0.424f, 0.486f, 0.526f, 0.481f, 0.770f, 0.489f, 0.763f, 0.735f, 0.660f, 0.629f, 0.529f, 0.913f, 0.600f, 0.684f, 0.762f, 0.818f, 0.835f,
    ];

    public static IEnumerable<Level> All()
    {
        for (var n = 1; n <= Paces.Length; n++)
            yield return Build(n);
    }

    private static Level Build(int n)
    {
        var l = new Level(n, Paces[n - 1]);
        switch (n)
        {
            // Forgiving: open runs, low steps, shallow pits, ramps and low walls; every wide stroke wins.
            case 1: l.Run(34, 4).Run(34, 4).Run(34, 4); break;
            case 2: l.Run(20).Steps(3, 0.25f, 5).Run(12).Steps(3, -0.25f, 5).Run(20).Steps(2, 0.25f, 6).Run(10).Steps(2, -0.25f, 6).Run(10); break;
            case 3: l.Run(20).Pits(2, 4, 0.8f, 12).Run(12).Pits(2, 5, 1f, 12).Run(14); break;
            case 4: l.Run(18).Ramp(10, 1.5f).Run(12).Ramp(10, -1.5f).Run(14).Ramp(8, 2).Run(10).Ramp(8, -2).Run(12); break;
            case 5: l.Run(20).SheerWalls(3, 0.5f, 14).Run(30); break;
            // One kind of shape each.
            case 6: l.Run(16).Beams(16, 1.0f).Run(14).Beams(14, 1.0f).Run(14); break;
            case 7: l.Run(16).Gaps(4, 6, 2f, 9).Run(16); break;
            case 8: l.Run(14).Spinners(4, 40, 1.2f).Run(12).Spinners(3, 30, 1.2f).Run(8); break;
            case 9: l.Run(14).SheerWalls(4, 1.2f, 12).Run(24); break;
            case 10: l.Run(14).Beams(20, 0.5f).Run(10).Beams(14, 0.5f).Run(10); break;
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
            case 20: l.Run(12).SheerWalls(2, 1.5f, 10).Gaps(3, 6, 2f, 8).SheerWalls(2, 1.5f, 10).Run(12); break;
            case 21: l.Run(10).Spinners(3, 30, 1.2f).Narrow(36, 0.5f).Run(10); break;
            case 22: l.Run(10).Narrow(36, 0.5f).Spinners(3, 30, 1.2f).Run(10); break;
            case 23: l.Run(12).Gaps(2, 7, 2f, 8).Platforms(3, 9).Run(12); break;
            case 24: l.Run(10).Beams(16, 1.0f).SheerWalls(3, 1.6f, 9).Run(10); break;
            case 25: l.Run(10).Spinners(3, 30, 1.2f).SheerWalls(3, 1.5f, 10).Run(12); break;
            // Demanding mixes against a fast AI.
            case 26: l.Run(10).Beams(26, 0.5f).Gaps(2, 7, 2f, 8).Run(8); break;
            case 27: l.Run(8).SheerWalls(3, 1.7f, 9).Beams(28, 0.4f).Run(10); break;
            case 28: l.Run(10).Narrow(36, 0.4f).SheerWalls(3, 1.6f, 9).Run(10); break;
            case 29: l.Run(10).Beams(22, 0.4f).Platforms(3, 9).Run(10); break;
            default: l.Run(8).SheerWalls(3, 1.8f, 9).Beams(24, 0.4f).Run(10); break;
        }
        return l;
    }
}
