using Game.UI.Strokes;
using Engine;
using Engine.Settings;
using Engine.Testing;
using Game.Flow;
using Game.Runners;

namespace Game.Tests.Support;

/// <summary>
/// A headless game on the real assets with 0.02 s frames: the start object switches to the stored level, and
/// the test plays by handing shapes to the player's runner, as the drawing panel would.
/// </summary>
internal sealed class Race : IDisposable
{
    public const float FrameTime = 0.02f;

    /// <summary>Longest race a test waits for, in game seconds.</summary>
    public const float MaxRaceSeconds = 300f;

    /// <param name="assetRoot">The folder the game's assets are read from; the repository's game/assets when null.</param>
    public Race(int currentLevel = 1, int seed = 12345, Action<SettingsStore>? prepare = null, string? assetRoot = null)
    {
        Host = new TestHost(FrameTime, assetRoot: assetRoot ?? GameAssets.Root, seed: seed);
        SettingsStore.Current.SetInt("currentLevel", currentLevel);
        prepare?.Invoke(SettingsStore.Current);
        new SceneObject("GameStart").AddComponent<GameStart>();
        // The first frame switches level; the level's runners set up before the second.
        Host.Step(2);
    }

    public TestHost Host { get; }

    public GameManager Manager => GameManager.instance;

    public GameScene Scene => Manager.gameScene ?? throw new InvalidOperationException("no level is instantiated");

    public PlayerInput Player => Scene.Owner.GetComponentInChildren<PlayerInput>() ?? throw new InvalidOperationException("no player runner");

    public AIInput Ai => Scene.Owner.GetComponentInChildren<AIInput>() ?? throw new InvalidOperationException("no AI runner");

    public GameState State => Manager.gameState.Value;

    /// <summary>Game seconds since the host started.</summary>
    public float Time => Clock.Time;

    /// <summary>Hands a shape to the player's runner, as a finished stroke does.</summary>
    public void Draw(StrokeShape shape) => Player.UpdateSpringData(shape.Points, shape.Forward, shape.Up);

    /// <summary>Hands the canonical stroke <paramref name="name"/> to the player's runner.</summary>
    public StrokeShape Draw(string name)
    {
        var shape = CanonicalStrokes.Shape(name, GameDataManager.instance.gameData!.springSpace);
        Draw(shape);
        return shape;
    }

    /// <summary>Runs until the player's arrival ends the race; false if it has not within <paramref name="maxSeconds"/>.</summary>
    public bool RunToFinish(float maxSeconds = MaxRaceSeconds) => RunUntil(() => State == GameState.GameFinish, maxSeconds);

    /// <summary>Runs until <paramref name="condition"/> holds, for at most <paramref name="maxSeconds"/> of game time.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds) => Host.RunUntil(condition, (int)MathF.Ceiling(maxSeconds / FrameTime));

    public void Dispose() => Host.Dispose();
}
