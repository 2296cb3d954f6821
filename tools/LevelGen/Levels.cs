namespace LevelGen;

/// <summary>
/// The ten courses, in rising difficulty: flat runs, steps, pits, ramps, walls, stairs and spinning props. The
/// AI's stored shapes come from spring gates in its lane a few metres before each obstacle: a jumping shape
/// before something to climb, a running shape after it.
/// </summary>
internal static class Levels
{
    public static IEnumerable<(Level Level, string AiStart)> All()
    {
        yield return Level01();
        yield return Level02();
        yield return Level03();
        yield return Level04();
        yield return Level05();
        yield return Level06();
        yield return Level07();
        yield return Level08();
        yield return Level09();
        yield return Level10();
    }

    /// <summary>A long flat run with rows of gold: any wide stroke wins.</summary>
    private static (Level, string) Level01()
    {
        var level = new Level(1);
        var start = level.Shape("start", 0.5f, 0.45f);
        var c = level.Course;
        c.GoldRow(4, 5f, 8f).Flat(30f).GoldRow(4, 5f, 8f).Flat(30f).GoldRow(4, 5f, 6f).Flat(30f).Flat(20f);
        return (level, start);
    }

    /// <summary>Low steps up and down between flat runs.</summary>
    private static (Level, string) Level02()
    {
        var level = new Level(2);
        var start = level.Shape("start", 0.55f, 0.5f);
        var c = level.Course;
        c.GoldRow(3, 5f, 6f).Flat(22f).Steps(3, 0.3f, 5f).Flat(12f).GoldRow(3, 4f, 2f).Steps(3, -0.3f, 5f).Flat(20f)
            .Steps(2, 0.35f, 6f).Flat(10f).Steps(2, -0.35f, 6f).Flat(20f);
        return (level, start);
    }

    /// <summary>Pits to fall into and climb out of.</summary>
    private static (Level, string) Level03()
    {
        var level = new Level(3);
        var start = level.Shape("start", 0.58f, 0.5f);
        var c = level.Course;
        c.Flat(20f).Pit(4f, 0.8f, 3f).Flat(15f).GoldRow(3, 4f, 2f).Pit(5f, 1f, 3f).Flat(18f);
        level.Gate(2f, "leap", 0.62f, 0.65f);
        c.Flat(6f).Pit(4f, 1.2f, 3.5f).Flat(15f).GoldRow(3, 4f, 2f).Pit(6f, 1.2f, 3.5f).Flat(20f);
        return (level, start);
    }

    /// <summary>Ramps up to raised plateaus and down again.</summary>
    private static (Level, string) Level04()
    {
        var level = new Level(4);
        var start = level.Shape("start", 0.6f, 0.55f);
        var c = level.Course;
        c.Flat(18f).Ramp(10f, 1.5f).Flat(12f).GoldRow(3, 4f, 1f).Ramp(10f, -1.5f).Flat(14f);
        level.Gate(2f, "climb", 0.62f, 0.7f);
        c.Flat(4f).Ramp(8f, 2f).Flat(10f).Ramp(8f, -2f).Flat(12f).GoldRow(3, 4f, 1f).Flat(15f);
        return (level, start);
    }

    /// <summary>Walls across the course, with a steep slope up their fronts.</summary>
    private static (Level, string) Level05()
    {
        var level = new Level(5);
        var start = level.Shape("start", 0.6f, 0.5f);
        var c = level.Course;
        c.Flat(20f);
        for (var i = 0; i < 4; i++)
        {
            level.Gate(4f, $"jump{i}", 0.55f, 0.75f);
            c.Flat(9f).Wall(0.6f + 0.1f * i);
            level.Gate(3f, $"run{i}", 0.65f, 0.45f);
            c.GoldRow(2, 4f, 3f).Flat(14f);
        }
        c.Flat(10f);
        return (level, start);
    }

    /// <summary>Stairs, then a long run under low beams that high jumps knock into: only a flat stroke wins.</summary>
    private static (Level, string) Level06()
    {
        var level = new Level(6);
        var start = level.Shape("start", 0.62f, 0.55f);
        var c = level.Course;
        c.Flat(14f);
        level.Gate(3f, "climb", 0.6f, 0.7f);
        c.Flat(8f).Stairs(4, 0.4f, 3f).Flat(6f);
        level.Gate(2f, "duck", 0.8f, 0.1f);
        c.Beams(24, 2.5f, 2.4f).GoldRow(6, 8f, 3f).Flat(60f).Flat(12f);
        return (level, start);
    }

    /// <summary>Pits, walls and a spinning prop together.</summary>
    private static (Level, string) Level07()
    {
        var level = new Level(7);
        var start = level.Shape("start", 0.62f, 0.6f);
        var c = level.Course;
        c.Flat(18f).Pit(4f, 0.8f, 3f).Flat(10f).Wall(0.8f).Flat(12f).GoldRow(3, 3f, 2f).Pit(5f, 1f, 3f).Flat(10f).Wall(0.9f)
            .Flat(14f).Spinner(5f, 3f);
        level.Gate(3f, "dash", 0.7f, 0.55f);
        c.Flat(12f).Wall(1f).Flat(16f);
        return (level, start);
    }

    /// <summary>High walls taken slowly by the AI: even a rounder stroke gets there first.</summary>
    private static (Level, string) Level08()
    {
        var level = new Level(8);
        var start = level.Shape("start", 0.35f, 0.55f);
        var c = level.Course;
        c.Flat(14f);
        for (var i = 0; i < 3; i++)
        {
            level.Gate(3f, $"jump{i}", 0.3f, 0.8f);
            c.Flat(8f).Wall(1.2f + 0.2f * i);
            level.Gate(3f, $"run{i}", 0.35f, 0.55f);
            c.GoldRow(2, 3f, 3f).Flat(12f);
        }
        c.Flat(24f);
        return (level, start);
    }

    /// <summary>Steps, walls, ramps, a spinner and low beams in one course.</summary>
    private static (Level, string) Level09()
    {
        var level = new Level(9);
        var start = level.Shape("start", 0.66f, 0.6f);
        var c = level.Course;
        c.Flat(16f).Steps(3, 0.4f, 4f).Flat(8f).Wall(0.9f).Flat(10f).Ramp(8f, -1.2f).Flat(6f);
        level.Gate(2f, "duck", 0.82f, 0.1f);
        c.Beams(22, 2.5f, 2.4f).GoldRow(5, 8f, 3f).Flat(55f);
        level.Gate(2f, "climb", 0.62f, 0.7f);
        c.Flat(6f).Ramp(8f, 1.5f).Flat(6f).Wall(0.9f).Flat(10f).Spinner(4f, 3f).Steps(3, -0.4f, 4f).Flat(14f);
        return (level, start);
    }

    /// <summary>Everything at once: high walls, deep pits, stairs and spinning bars, against the fastest AI.</summary>
    private static (Level, string) Level10()
    {
        var level = new Level(10);
        var start = level.Shape("start", 0.7f, 0.6f);
        var c = level.Course;
        c.Flat(14f);
        level.Gate(2f, "jump0", 0.65f, 0.8f);
        c.Flat(7f).Wall(1.2f).Flat(10f).Pit(4f, 1.2f, 3.5f).Flat(8f).Stairs(3, 0.4f, 3f);
        level.Gate(3f, "run0", 0.76f, 0.6f);
        c.Flat(10f).Spinner(5f, 3f).GoldRow(3, 3f, 2f).Flat(10f);
        level.Gate(2f, "jump1", 0.65f, 0.8f);
        c.Flat(7f).Wall(1.4f).Flat(12f).Pit(5f, 1.2f, 3.5f);
        level.Gate(3f, "run1", 0.76f, 0.6f);
        c.Flat(12f).Spinner(4f, 3f).Flat(14f);
        return (level, start);
    }
}
