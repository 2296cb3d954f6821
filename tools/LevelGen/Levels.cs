namespace LevelGen;

/// <summary>
/// The forty courses, in worlds of ten, in rising difficulty. The first five are forgiving: open runs, low steps, shallow pits,
/// ramps and low walls that most wide strokes win. From level 6 each level asks for a kind of shape: low beams
/// for a flat one, walls and gaps for a tall one, spinners and narrow runs for a steady low one, moving platforms
/// for a long leap; the later ones mix them, so that the right second stroke at the right moment wins. The AI's
/// stored shapes follow the sections, and its pace sets how demanding each level is. The fourth world brings
/// narrow gates, which only a shape short along the course passes: width becomes a cost, and the right
/// narrow stroke at the right moment, then a wide one again, wins.
/// </summary>
internal static class Levels
{
    /// <summary>
    /// The AI's pace on each level, chosen from balance runs of the AI at every pace from 0.35 to 1 so that the
    /// share of winning plans falls steadily from level 1 to 30: a course that is hard for every shape needs a
    /// slower AI than an open one to be as hard.
    /// </summary>
    private static readonly float[] Paces =
    [
        0.50f, 0.55f, 0.50f, 0.60f, 0.55f, 0.40f, 0.40f, 0.65f, 0.45f, 0.45f, 0.50f, 0.50f, 0.65f, 0.45f, 0.45f, 0.60f, 0.65f, 0.65f, 0.50f, 0.60f, 0.65f, 0.70f, 0.70f, 0.60f, 0.95f, 0.60f, 0.85f, 0.70f, 0.60f, 0.90f,
        0.34f, 0.37f, 0.28f, 0.24f, 0.44f, 0.32f, 0.35f, 0.42f, 0.30f, 0.28f,
    ];

    /// <param name="pace">For tuning runs: the AI's pace on every level instead of the level's own.</param>
    public static IEnumerable<Level> All(float? pace = null)
    {
        for (var n = 1; n <= Paces.Length; n++)
            yield return Build(n, pace ?? Paces[n - 1]);
    }

    private static Level Build(int n, float pace)
    {
        var l = new Level(n, pace);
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
            case 30: l.Run(8).SheerWalls(3, 1.8f, 9).Beams(24, 0.4f).Run(10); break;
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
        return l;
    }
}
