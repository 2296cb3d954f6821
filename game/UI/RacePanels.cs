using Game.Flow;
using Game.Runners;
using OxBasic.UI;

namespace Game.UI;

/// <summary>
/// The runners' calls into the game's own panels: opening the drawing and result panels through the UI
/// manager and handing them their runner or result, and setting the game panel's sliders.
/// </summary>
public static class RacePanels
{
    /// <summary>Opens the drawing panel and binds it to <paramref name="playerInput"/>.</summary>
    public static void OpenDrawingPanel(PlayerInput playerInput) =>
        GameMain.Ins.UIMgr.CreateUIByPath<UIGamePlayerInputPanel>(Const.UIGamePlayerInputPanel, true)?.Init(playerInput);

    /// <summary>Opens the result panel with the outcome: success when the player arrived first.</summary>
    public static void OpenResultPanel(bool success) =>
        GameMain.Ins.UIMgr.CreateUIByPath<UIGameFinishPanel>(Const.UIGameFinishPanel, true)
            ?.Init(success ? UIGameFinishPanel.ResultType.Success : UIGameFinishPanel.ResultType.UnLucky);

    /// <summary>Sets the game panel's player slider (0 to 1).</summary>
    public static void UpdatePlayerSlider(UIBase? gamePanel, float value)
    {
        if (gamePanel is UIGamePanel panel && panel != null)
            panel.UpdatePlayerSlider(value);
    }

    /// <summary>Sets the game panel's AI slider (0 to 1).</summary>
    public static void UpdateAISlider(UIBase? gamePanel, float value)
    {
        if (gamePanel is UIGamePanel panel && panel != null)
            panel.UpdateAISlider(value);
    }
}
