using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.Settings;
using Engine.Testing;
using Game.Flow;
using Game.Prefs;
using Game.Tests.Support;
using R3;

namespace Game.Tests;

public sealed class GameFlowTests
{
    [Fact]
    public void FirstStartWithAnEmptyStoreShowsTheFirstLevelInTheHall()
    {
        using var race = new Race(prepare: store => store.DeleteAll());

        Assert.Equal(1, PlayerPrefsManager.currentLevel.value);
        Assert.Equal("Level01", race.Scene.Owner.Name);
        Assert.Equal(GameState.Hall, race.State);
        Assert.Equal(0, race.Manager.finishCount.Value);
        // Both bodies are kinematic in the Hall, so physics does not move the runners before a
        // stroke starts the race.
        Assert.True(race.Player.myRigidBody!.IsKinematic);
        Assert.True(race.Ai.myRigidBody!.IsKinematic);
    }

    [Fact]
    public void TheRootIsBuiltByTheFirstLevelSwitchAndKeptAcrossLoadsWithItsServices()
    {
        using var race = new Race();

        var root = GameMain.Ins;
        Assert.Equal("GameMain", root.Owner.Name);
        // Living in the kept scene is what lets the root survive the replacement of levels.
        Assert.Same(EngineHost.Current.Scenes.KeptScene, root.Owner.Scene);
        Assert.Same(AssetLoader.Current, root.Assets);
        Assert.NotNull(root.UIMgr);
        Assert.Same(root, race.Manager.gameMain);
    }

    /// <summary>
    /// The template index is the stored level minus 1, modulo the list length. With three levels, 7
    /// gives 6 % 3 = 0, which is Level01.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(7, 0)]
    public void LevelsCycleThroughTheListByTheStoredLevel(int currentLevel, int expectedTemplate)
    {
        using var race = new Race();
        var levels = GameDataManager.instance.levelData!;
        // The list is cut after the start, so the new length takes effect at the SwitchLevel
        // below.
        levels.levelObjs = levels.levelObjs.Take(3).ToList();
        PlayerPrefsManager.currentLevel.value = currentLevel;

        race.Manager.SwitchLevel();
        race.Host.Step();

        Assert.Equal($"Level{expectedTemplate + 1:00}", race.Scene.Owner.Name);
        // A single root proves that the level shown at the start was removed and not just covered
        // by the new one.
        Assert.Single(LevelRoots());
    }

    [Theory]
    [InlineData(40, "Level40")]
    [InlineData(41, "Level01")]
    [InlineData(83, "Level03")]
    public void TheAuthoredListOfFortyLevelsCyclesToo(int currentLevel, string expected)
    {
        using var race = new Race(currentLevel);

        Assert.Equal(40, GameDataManager.instance.levelData!.levelObjs.Count);
        Assert.Equal(expected, race.Scene.Owner.Name);
    }

    [Fact]
    public void AStoredLevelBelowOneIsReportedAndTheFirstLevelIsPlayed()
    {
        // Created before the race because the error is logged while the game starts.
        using var log = new LogRecorder();
        using var race = new Race(currentLevel: 0);

        Assert.Equal("Level01", race.Scene.Owner.Name);
        // The corrected level is also written back to the store, so the bad value does not come
        // back at the next start.
        Assert.Equal(1, SettingsStore.Current.GetInt("currentLevel"));
        Assert.Contains(log.Errors, e => e.StartsWith("Stored value 'currentLevel' is 0", StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers both causes of an index out of range: a level number below 1 with a filled list, and
    /// a valid number with an empty list. Unlike a bad number found in the store at startup, one
    /// set while running is not replaced by 1.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(-3, 10)]
    [InlineData(1, 0)]
    public void ALevelBelowOneOrAnEmptyListInstantiatesNothingAfterTheTearDown(int currentLevel, int templates)
    {
        using var race = new Race();
        // Starts a race first, so that the return to the Hall below is a real change of state.
        race.Draw("line");
        var levels = GameDataManager.instance.levelData!;
        levels.levelObjs = levels.levelObjs.Take(templates).ToList();
        PlayerPrefsManager.currentLevel.value = currentLevel;
        using var log = new LogRecorder();

        race.Manager.SwitchLevel();
        race.Host.Step();

        Assert.Contains(log.Errors, e => e.Contains("argument out of range"));
        Assert.Equal(GameState.Hall, race.State);
        // The old level is gone and nothing replaces it, so code that runs after such a switch
        // must cope with a null gameScene.
        Assert.Null(race.Manager.gameScene);
        Assert.Empty(LevelRoots());
    }

    [Fact]
    public void SwitchingLevelInTheHallNotifiesNoStateSubscriber()
    {
        using var race = new Race();
        var changes = new List<GameState>();
        // Subscribing delivers the current value at once. The one Hall in the list is that
        // delivery, so the switch itself added nothing.
        race.Manager.gameState.Subscribe(changes.Add);

        race.Manager.SwitchLevel();

        Assert.Equal([GameState.Hall], changes);
    }

    [Fact]
    public void CreateGameObjInstantiatesUnderAParentOrLogsThePathItCouldNotLoad()
    {
        using var race = new Race();
        var parent = new SceneObject("Holder");
        using var log = new LogRecorder();

        var line = race.Manager.CreateGameObj(Const.InputLine, parent);
        var missing = race.Manager.CreateGameObj("Resources/Game/Nothing.prefab");

        Assert.NotNull(line);
        Assert.Same(parent.Transform, line.Transform.Parent);
        Assert.NotNull(line.GetComponent<LineRenderer>());
        // A failed load returns null and logs the path; it does not throw.
        Assert.Null(missing);
        Assert.Contains(log.Errors, e => e.StartsWith("CreateGameObj: no template could be loaded from 'Resources/Game/Nothing.prefab'", StringComparison.Ordinal));
    }

    [Fact]
    public void GoldPickedUpInTheRaceIsAddedToTheTotalAtTheFinishOnly()
    {
        using var race = new Race(prepare: store => store.SetInt("gold", 30));
        race.Draw("line");

        // Stops in mid-race with at least 3 picked up, to show that the total still stands at 30.
        Assert.True(race.RunUntil(() => PlayerPrefsManager.increaseGold.value >= 3, 60));
        Assert.Equal(30, PlayerPrefsManager.gold.value);
        Assert.True(race.RunToFinish());

        // Read after the finish, because more gold may be collected on the rest of the way. With 4
        // picked up, the total and the store must both hold 34.
        var picked = PlayerPrefsManager.increaseGold.value;
        Assert.Equal(30 + picked, PlayerPrefsManager.gold.value);
        Assert.Equal(30 + picked, SettingsStore.Current.GetInt("gold"));
    }

    [Fact]
    public void GoldOfARaceLeftUnfinishedIsNeverAddedAndIsResetByTheNextStart()
    {
        // The stored 5 stands for gold left from a race that was not finished. It survives the
        // start of the game and is dropped when Draw starts the next race, while the total stays
        // at 12.
        using var race = new Race(prepare: store =>
        {
            store.SetInt("gold", 12);
            store.SetInt("increaseGold", 5);
        });
        Assert.Equal(5, PlayerPrefsManager.increaseGold.value);

        race.Draw("circle");

        Assert.Equal(0, PlayerPrefsManager.increaseGold.value);
        Assert.Equal(12, PlayerPrefsManager.gold.value);
    }

    [Fact]
    public void TheCamerasSwitchToTheFinishCameraWhenTheRaceEnds()
    {
        using var race = new Race();
        var scene = race.Scene;
        // The active camera is chosen by priority; the two extremes swap at the finish, so no
        // other value can come between them.
        Assert.Equal(int.MaxValue, scene.cV1!.Priority);
        Assert.Equal(int.MinValue, scene.cV2!.Priority);

        race.Draw("line");
        Assert.True(race.RunToFinish());

        Assert.Equal(int.MinValue, scene.cV1.Priority);
        Assert.Equal(int.MaxValue, scene.cV2.Priority);
    }

    [Fact]
    public void AWinWithOneArrivalRestartsTheNextLevelsFinishEffectsOnceUntilTheNextRaceStarts()
    {
        using var race = new Race();
        race.Draw("line");
        Assert.True(race.RunToFinish());
        // The line stroke wins here with one arrival counted, which is the value the next level's
        // effects react to.
        Assert.Equal(1, race.Manager.finishCount.Value);
        Assert.All(Confetti(race), c => Assert.True(c.Owner.ActiveSelf));

        race.Manager.SwitchLevel();
        race.Host.Step(2);

        // SwitchLevel leaves the count at 1. That is why the new level's effects are already
        // active in the Hall; the count returns to 0 when Draw starts the next race.
        Assert.Equal(1, race.Manager.finishCount.Value);
        Assert.All(Confetti(race), c => Assert.True(c.Owner.ActiveSelf));
        race.Draw("line");
        Assert.Equal(0, race.Manager.finishCount.Value);
    }

    [Fact]
    public void ALossWithTwoArrivalsLeavesTheNextLevelsFinishEffectsAlone()
    {
        using var race = new Race();
        race.Draw("small-circle");
        Assert.True(race.RunToFinish());
        Assert.Equal(2, race.Manager.finishCount.Value);

        race.Manager.SwitchLevel();
        race.Host.Step(2);

        Assert.All(Confetti(race), c => Assert.False(c.Owner.ActiveSelf));
    }

    /// <summary>
    /// Looks up the effects of the level that is current at the time of the call, so it must be
    /// called again after a switch. Inactive ones are included, and the check for an empty list
    /// keeps Assert.All from passing on nothing.
    /// </summary>
    private static List<ParticleSystem> Confetti(Race race)
    {
        var found = new List<ParticleSystem>();
        race.Scene.overObj!.GetComponentsInChildren(found, true);
        Assert.NotEmpty(found);
        return found;
    }

    /// <summary>
    /// Counts just the root objects with a GameScene in the active scene, so other root objects do
    /// not disturb the result.
    /// </summary>
    private static List<SceneObject> LevelRoots()
    {
        var scene = EngineHost.Current.Scenes.ActiveScene;
        var roots = new List<SceneObject>();
        for (var i = 0; i < scene.RootCount; i++)
            if (scene.GetRoot(i).GetComponent<GameScene>() is not null)
                roots.Add(scene.GetRoot(i));
        return roots;
    }
}
