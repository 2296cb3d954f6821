using Engine;
using Game.Flow;
using Game.Prefs;

namespace Fuzz.Targets;

/// <summary>
/// One level of the list replaced by a mutant, among good ones: every level number is played through the level
/// switch, and each good level must play its own course, whether the mutant loads or not. The mutant's level
/// must play or be reported under its own number. A level playing another's course is a fault of the switch.
/// </summary>
public sealed class LevelListTarget : FuzzTarget
{
    private string[]? _courses;

    public override string Name => "levellist";

    public override IReadOnlyList<string> Seeds() => Files("Resources/Game/Levels", "*.prefab");

    public override bool Run(FuzzWorld world, string input)
    {
        var levels = GameDataManager.instance.levelData?.levelObjs ?? throw new InvalidOperationException("the level list does not load");
        _courses ??= Enumerable.Range(1, levels.Count).Select(n => Play(world, n) ?? throw new InvalidOperationException($"level {n} does not play before any change")).ToArray();
        var broken = (int)(StableHash(input) % (uint)levels.Count) + 1;
        var file = world.FullPath(levels[broken - 1].Path!);
        var original = File.ReadAllText(file);
        File.WriteAllText(file, input);
        try
        {
            var taken = false;
            for (var level = 1; level <= levels.Count; level++)
            {
                var course = Play(world, level);
                var problem = GameManager.instance.levelProblem;
                if (level == broken)
                {
                    taken = course is not null;
                    if (problem is not null && problem.Level != level)
                        throw new InvalidOperationException($"level {level} was reported as level {problem.Level}");
                    continue;
                }
                if (course != _courses[level - 1])
                    throw new InvalidOperationException($"with level {broken} broken, level {level} played {course ?? problem?.Message ?? "nothing"} instead of {_courses[level - 1]}");
            }
            return taken;
        }
        finally
        {
            File.WriteAllText(file, original);
            GameManager.instance.SwitchLevel();
            world.Host.Step(1);
        }
    }

    /// <summary>Plays level <paramref name="level"/> through the switch; its course (root name and finish line), or null when it cannot be played.</summary>
    private static string? Play(FuzzWorld world, int level)
    {
        PlayerPrefsManager.currentLevel.value = level;
        var manager = GameManager.instance;
        manager.SwitchLevel();
        world.Host.Step(2);
        var scene = manager.gameScene;
        if (scene == null)
            return null;
        var finish = scene.overObj != null ? scene.overObj.Transform.Position.Z : float.NaN;
        return FormattableString.Invariant($"{scene.Owner.Name} finishing at z {finish}");
    }

    /// <summary>FNV-1a of the text: the same level is broken for the same input in every process.</summary>
    private static uint StableHash(string text)
    {
        var hash = 2166136261u;
        foreach (var c in text)
            hash = (hash ^ c) * 16777619u;
        return hash;
    }
}
