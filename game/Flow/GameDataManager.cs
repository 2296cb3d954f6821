using Engine.Assets;

namespace Game.Flow;

/// <summary>Holds the packaged tuning and level-list assets, loaded when the singleton is first used.</summary>
public sealed class GameDataManager : SingletonMono<GameDataManager>
{
    public const string GameDataPath = "Data/GameData";
    public const string LevelDataPath = "Data/LevelData";

    /// <summary>The tuning asset; null (with an error logged) when it could not be loaded.</summary>
    public GameData? gameData;

    /// <summary>The level list; null (with an error logged) when it could not be loaded.</summary>
    public LevelData? levelData;

    protected override void Init()
    {
        gameData = Resources.Load<GameData>(GameDataPath);
        levelData = Resources.Load<LevelData>(LevelDataPath);
    }
}
