/*
 * Breaks level 5 in a scratch copy of the assets, or leaves the real ones intact, then starts
 * races and looks at which course was loaded. The copy must be damaged before a race or game is
 * built on its root, because the level is loaded as that starts. Which level plays comes from the
 * stored current level, so the tests choose a level through it and read the outcome from the
 * manager's scene and level problem. One test follows template loading through the asset loader,
 * and another goes through the window the player sees.
 */
using Engine.Assets;
using Engine.Templates;
using Engine.Testing;
using Game.Flow;
using Game.Prefs;
using Game.Tests.Support;
using Game.Tests.UI;
using Game.UI;

namespace Game.Tests;

/// <summary>A level whose template does not load keeps its number: it is reported and skipped, and every other level plays its own course.</summary>
public sealed class BrokenLevelTests
{
    private const string Level05 = "Resources/Game/Levels/Level05.prefab";
    private const string ListPath = "Resources/Data/LevelData.asset";

    /// <summary>Ways a level goes bad, each with what the report must say of it.</summary>
    public static TheoryData<string, string, string> Breakages => new()
    {
        { "truncated", Level05, "malformed JSON" },
        { "deleted", Level05, "file not found" },
        { "no GameScene", Level05, "its root has no GameScene" },
        { "list entry", "entry 5 of Data/LevelData", "the entry could not be read" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void ABrokenLevelIsReportedUnderItsOwnNumberAndTheOthersPlayTheirOwnCourse(string breakage, string path, string reason)
    {
        using var assets = new AssetCopy();
        Break(assets, breakage);
        using var log = new LogRecorder();
        int count;

        // The block disposes this race before the loop below starts its own, and only the count is
        // carried out of it.
        using (var race = new Race(currentLevel: 5, assetRoot: assets.Root))
        {
            Assert.Null(race.Manager.gameScene);
            var problem = race.Manager.levelProblem!;
            // The expected value borrows the reported reason, so this line settles only the level
            // number and path; the wording is checked by substring on the next line.
            Assert.Equal(new LevelProblem(5, path, problem.Reason), problem);
            Assert.Contains(reason, problem.Reason);
            Assert.Contains(log.Errors, e => e.Contains($"Level 5 cannot be played: {path}: "));
            count = GameDataManager.instance.levelData!.levelObjs.Count;
        }
        // Levels 4 and 6 show that skipping entry 5 shifts neither neighbour, and the last level
        // shows the same for the end of the list. With 30 entries, for example, level 35 is entry
        // 5 again; its empty course name is never compared.
        foreach (var (level, course) in new[] { (4, "Level04"), (6, "Level06"), (count, $"Level{count:00}"), (count + 5, "") })
        {
            using var race = new Race(currentLevel: level, assetRoot: assets.Root);
            if (level == count + 5)
            {
                // Levels cycle through the list, so the broken entry stays broken on its next round too.
                Assert.Equal(count + 5, race.Manager.levelProblem!.Level);
                continue;
            }
            Assert.Null(race.Manager.levelProblem);
            Assert.Equal(course, race.Scene.Owner.Name);
        }
    }

    [Fact]
    public void ALevelStartReadsOnlyItsOwnTemplateAndARetryReadsNothingAgain()
    {
        using var race = new Race(currentLevel: 7);
        var loader = AssetLoader.Current;
        var levels = GameDataManager.instance.levelData!.levelObjs;

        Assert.Equal(["Resources/Game/Levels/Level07.prefab"], levels.Select(l => l.Path!).Where(loader.IsLoaded));
        // Level 7 sits at index 6. The handle is released at once so that this test's own load
        // does not keep the template alive across the retry; only the reference stays for
        // comparison.
        var before = loader.Load<Template>(levels[6].Path!);
        var template = before.Asset;
        before.Release();

        race.Manager.SwitchLevel();
        race.Host.Step();
        Assert.Equal("Level07", race.Scene.Owner.Name);
        // The retry took the template the level held, not a fresh read of the file.
        var after = loader.Load<Template>(levels[6].Path!);
        Assert.Same(template, after.Asset);
        after.Release();

        // Without this change SwitchLevel would replay level 7, as it did above. The last
        // assertion expects level 8 alone to be loaded, so level 7 must have been let go.
        PlayerPrefsManager.currentLevel.value = 8;
        race.Manager.SwitchLevel();
        race.Host.Step();
        Assert.Equal("Level08", race.Scene.Owner.Name);
        Assert.Equal(["Resources/Game/Levels/Level08.prefab"], levels.Select(l => l.Path!).Where(loader.IsLoaded));
    }

    [Fact]
    public void TheWindowSaysWhichLevelCannotBePlayedAndItsButtonPlaysTheNext()
    {
        using var assets = new AssetCopy();
        assets.Write(Level05, """{ "name": "Level05", "children": [ """);
        // Level 5 never yields a scene, so the game is built without waiting for one.
        using var game = new PanelGame(currentLevel: 5, assetRoot: assets.Root, waitForLevel: false);
        game.Host.Step(2);

        var panel = Assert.IsType<UILevelProblemPanel>(game.UI.GetUIByPath(UILevelProblemPanel.TemplatePath));
        Assert.Equal("Level 5", panel.titleText!.Text);
        Assert.Equal("Level05.prefab", panel.detailText!.Text);
        Assert.Equal("Play level 6", panel.nextLevelText!.Text);
        Assert.Null(game.DrawingPanel);

        game.Click(panel.nextLevelBtn!);
        Assert.True(game.Host.RunUntil(() => game.DrawingPanel is not null, 10), "level 6 did not open its drawing panel");

        Assert.Equal(6, PlayerPrefsManager.currentLevel.value);
        Assert.Equal("Level06", game.Manager.gameScene!.Owner.Name);
        Assert.Null(game.Manager.levelProblem);
        Assert.Null(game.UI.GetUIByPath(UILevelProblemPanel.TemplatePath));
    }

    /// <summary>
    /// The names must match those in Breakages: an unknown one changes nothing, and level 5 would
    /// then load normally.
    /// </summary>
    private static void Break(AssetCopy assets, string breakage)
    {
        switch (breakage)
        {
            case "truncated":
                assets.Write(Level05, assets.Read(Level05)[..4000]);
                break;
            case "deleted":
                assets.Delete(Level05);
                break;
            case "no GameScene":
                assets.Write(Level05, """{ "name": "Level05", "children": [ { "name": "Ground" } ] }""");
                break;
            case "list entry":
                // Only the entry's value changes, so later entries keep their positions. The match
                // is on exact text, so reformatting the list file would leave it unbroken.
                assets.Write(ListPath, assets.Read(ListPath).Replace("""{ "asset": "Resources/Game/Levels/Level05.prefab" }""", "5"));
                break;
        }
    }
}
