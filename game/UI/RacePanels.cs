using System.Numerics;
using Engine.UI;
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

    /// <summary>Where the open result panel's card is on screen (pixels, origin lower-left); false while no result panel is open.</summary>
    public static bool ResultCardOnScreen(out Rect rect)
    {
        rect = default;
        if (GameMain.Ins.UIMgr.GetUIByPath(Const.UIGameFinishPanel) is not UIGameFinishPanel panel || panel == null || panel.card == null)
            return false;
        Span<Vector2> corners = stackalloc Vector2[4];
        if (!panel.card.GetScreenCorners(corners))
            return false;
        rect = Rect.FromMinMax(Vector2.Min(corners[0], corners[2]), Vector2.Max(corners[0], corners[2]));
        return true;
    }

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
