/*
 * Holds path strings that both open a panel and find it again, as when a retry closes the race's
 * panels.
 */
namespace Game.Flow;

/// <summary>Asset paths of the game's templates, loaded through the application root's asset loader.</summary>
public static class Const
{
    public const string InputLine = "Resources/Game/InputLine.prefab";
    public const string Spring = "Resources/Game/Spring.prefab";
    public const string UIGamePlayerInputPanel = "Resources/UI/UIGamePlayerInputPanel.prefab";
    /// <summary>
    /// Opened on every level switch, before the new level is instantiated.
    /// </summary>
    public const string UIHallPanel = "Resources/UI/UIHallPanel.prefab";
    public const string UIGamePanel = "Resources/UI/UIGamePanel.prefab";
    public const string UIGameFinishPanel = "Resources/UI/UIGameFinishPanel.prefab";
    public const string UIRankPanel = "Resources/UI/UIRankPanel.prefab";
    /// <summary>
    /// If this path yields no panel, pausing returns before game time stops.
    /// </summary>
    public const string UIPausePanel = "Resources/UI/UIPausePanel.prefab";
}
