/*
 * Runs RaceRules.LevelHash against a tiny asset folder instead of the real assets. xUnit creates a
 * new instance for each test case, so the constructor builds the folder afresh and Dispose deletes
 * it. The level list names three templates but only the first and third exist on disk, which lets
 * the tests tell a level's own file from its neighbours'.
 */
using Game.Races;

namespace Game.Tests.Tapes;

/// <summary>A level's hash comes from its own template file only: a missing or changed file elsewhere in the list does not touch it.</summary>
public sealed class RaceRulesTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "race-rules-" + Guid.NewGuid().ToString("N"));

    public RaceRulesTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Resources/Data"));
        Directory.CreateDirectory(Path.Combine(_root, "Levels"));
        File.WriteAllText(Path.Combine(_root, RaceRules.TuningFile), "{}");
        // Level numbers count from 1 in this list, so level 2 is the one without a file.
        File.WriteAllText(Path.Combine(_root, RaceRules.LevelListFile),
            """{ "levelObjs": [ { "asset": "Levels/A.prefab" }, { "asset": "Levels/Missing.prefab" }, { "asset": "Levels/C.prefab" } ] }""");
        File.WriteAllText(Path.Combine(_root, "Levels/A.prefab"), "a");
        File.WriteAllText(Path.Combine(_root, "Levels/C.prefab"), "c");
    }

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// Levels past the end wrap round: with three entries, level 4 takes the first file again.
    /// </summary>
    [Theory]
    [InlineData(1, "Levels/A.prefab")]
    [InlineData(3, "Levels/C.prefab")]
    [InlineData(4, "Levels/A.prefab")]
    public void ALevelIsHashedFromItsOwnFileWhileAnotherLevelsFileIsMissing(int level, string file)
    {
        var hash = RaceRules.LevelHash(_root, level, out var error);

        Assert.Null(error);
        // The expected hash covers the file's raw bytes only, with neither path nor level number
        // mixed in.
        Assert.Equal(Fnv.Add(Fnv.Start, File.ReadAllBytes(Path.Combine(_root, file))), hash);
    }

    [Fact]
    public void ALevelWhoseFileIsMissingIsRefusedWithTheReason()
    {
        Assert.Null(RaceRules.LevelHash(_root, 2, out var error));
        Assert.Contains("Missing.prefab", error);
        // Wrapping doesn't extend below 1: level 0 is refused with its own message.
        Assert.Null(RaceRules.LevelHash(_root, 0, out error));
        Assert.Equal("there is no level 0", error);
    }

    [Fact]
    public void ALevelsHashIsReadOnceAndKept()
    {
        var first = RaceRules.LevelHash(_root, 3, out _);
        File.WriteAllText(Path.Combine(_root, "Levels/C.prefab"), "changed");

        // The file on disk has changed by now, so the hashes match only if the first reading was
        // kept. The next check shows that it is kept per level, not as one value for all.
        Assert.Equal(first, RaceRules.LevelHash(_root, 3, out _));
        Assert.NotEqual(first, RaceRules.LevelHash(_root, 1, out _));
    }
}
