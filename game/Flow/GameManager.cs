using Engine;
using Engine.Logging;
using Engine.Reactive;
using Engine.Templates;
using Game.Net;
using Game.Prefs;
using Game.UI;
using R3;

namespace Game.Flow;

/// <summary>
/// The game-state singleton: the observable race state and arrival count, the level switch, and the
/// instantiation of templates by asset path.
/// </summary>
public sealed class GameManager : SingletonMono<GameManager>
{
    /// <summary>The race state; its first subscriber is this manager's own state handler.</summary>
    public ReactiveProperty<GameState> gameState = null!;

    /// <summary>The scene root of the level currently instantiated, or null.</summary>
    public GameScene? gameScene;

    /// <summary>How many runners have reached the finish line in the current race.</summary>
    public ReactiveProperty<int> finishCount = null!;

    /// <summary>Game time at which the current race started (state Playing).</summary>
    public float RaceStartedAt { get; private set; }

    /// <summary>Game seconds from the race's start to the player's arrival; 0 until the player arrives.</summary>
    public float RaceSeconds { get; private set; }

    /// <summary>The application root.</summary>
    public GameMain gameMain => GameMain.Ins;

    protected override void Init()
    {
        gameState = new ReactiveProperty<GameState>(GameState.Hall);
        finishCount = new ReactiveProperty<int>(0);
        gameState.Subscribe(this, static (state, self) => self.OnStateChanged(state)).AddTo(this);
    }

    /// <summary>Why the level shown cannot be played; null while a level is instantiated (or none was asked for).</summary>
    public LevelProblem? levelProblem { get; private set; }

    /// <summary>
    /// Tears down the current level and the race's panels, and instantiates the one chosen by the stored current
    /// level, reading only that level's template. A level that does not load keeps its number: it is reported, and the player is
    /// offered the next one.
    /// </summary>
    public void SwitchLevel()
    {
        ResetData();
        var levelObjs = GameDataManager.instance.levelData?.levelObjs;
        if (levelObjs is null)
        {
            EngineLog.Error($"SwitchLevel: no level list ({GameDataManager.LevelDataPath}); no level is instantiated");
            return;
        }
        var currentLevel = PlayerPrefsManager.currentLevel.value;
        // The remainder takes the sign of the dividend, so a level below 1 gives a negative index.
        var index = levelObjs.Count == 0 ? -1 : (currentLevel - 1) % levelObjs.Count;
        if (index < 0)
        {
            EngineLog.Error($"SwitchLevel: argument out of range: level {currentLevel} selects no template of {levelObjs.Count} in {GameDataManager.LevelDataPath}");
            return;
        }
        var entry = levelObjs[index];
        var handle = entry.Load(gameMain.Assets, out var error);
        var level = handle.Asset?.Instantiate();
        if (level is null)
        {
            handle.Release();
            Unplayable(new LevelProblem(currentLevel, entry.Path ?? $"entry {index + 1} of {GameDataManager.LevelDataPath}", error.Length > 0 ? error : "it cannot be instantiated"));
            return;
        }
        // The level keeps its template loaded while it lives, so a retry reads nothing again.
        handle.ReleaseOnDestroy(level);
        gameScene = level.GetComponent<GameScene>();
        if (gameScene is null)
        {
            SceneObject.Destroy(level);
            Unplayable(new LevelProblem(currentLevel, entry.Path!, "its root has no GameScene"));
        }
    }

    private void Unplayable(LevelProblem problem)
    {
        levelProblem = problem;
        EngineLog.Error(problem.Message);
        gameMain.UIMgr.CreateUIByPath<UILevelProblemPanel>(UILevelProblemPanel.TemplatePath, true)?.Show(problem);
    }

    /// <summary>
    /// Loads the template at <paramref name="path"/> through the root's asset loader and instantiates it under
    /// <paramref name="parent"/> (or at the top of the scene); null, with the path logged, when nothing loads.
    /// </summary>
    public SceneObject? CreateGameObj(string path, SceneObject? parent = null)
    {
        var handle = gameMain.Assets.Load<Template>(path);
        var template = handle.Asset;
        if (template is null)
        {
            handle.Release();
            // The loader has said why the file does not load; this says what is missing because of it.
            EngineLog.Error($"CreateGameObj: no template could be loaded from '{path}'; nothing is instantiated");
            return null;
        }
        var obj = template.Instantiate(parent?.Transform);
        // The instance keeps the template loaded for as long as it lives.
        handle.ReleaseOnDestroy(obj);
        return obj;
    }

    /// <summary>The panels a race opens; a level switch closes those still open, so the next race opens fresh ones.</summary>
    private static readonly string[] RacePanelPaths = { Const.UIGameFinishPanel, Const.UIGamePanel, Const.UIGamePlayerInputPanel };

    private void ResetData()
    {
        foreach (var path in RacePanelPaths)
            gameMain.UIMgr.GetUIByPath(path)?.Close();
        if (gameScene != null)
            SceneObject.Destroy(gameScene.Owner);
        gameScene = null;
        levelProblem = null;
        gameMain.UIMgr.GetUIByPath(UILevelProblemPanel.TemplatePath)?.Close();
        gameState.Value = GameState.Hall;
        gameMain.UIMgr.CreateUIByPath(Const.UIHallPanel, true);
    }

    private void OnStateChanged(GameState state)
    {
        switch (state)
        {
            case GameState.Playing:
                ICManager.SendLevel("GameStart");
                RaceStartedAt = Clock.Time;
                RaceSeconds = 0f;
                finishCount.Value = 0;
                PlayerPrefsManager.increaseGold.value = 0;
                gameMain.UIMgr.CreateUIByPath(Const.UIGamePanel, true);
                break;
            case GameState.GameFinish:
                ICManager.SendLevel("GameFinish");
                PlayerPrefsManager.gold.value = PlayerValueRules.AddGold(PlayerPrefsManager.gold.value, PlayerPrefsManager.increaseGold.value);
                RaceSeconds = Clock.Time - RaceStartedAt;
                Leaderboard.SubmitGold(gameMain, PlayerPrefsManager.gold.value);
                break;
        }
    }
}
