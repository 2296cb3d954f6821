using Game.Flow;
using Game.Sound;
using Game.Springs;
using Game.UI;

namespace Game.Runners;

/// <summary>
/// The player's runner: its shapes come from the drawing panel, its first shape starts the race, and its
/// arrival ends the race and opens the result panel.
/// </summary>
public sealed class PlayerInput : InputBase
{
    public override void SetUp()
    {
        base.SetUp();
        RacePanels.OpenDrawingPanel(this);
    }

    public override void UpdateSpringData(IReadOnlyList<SpringPointData> springPointDatas, float forwardForceCoefficient, float upForceCoefficient)
    {
        base.UpdateSpringData(springPointDatas, forwardForceCoefficient, upForceCoefficient);
        GameSounds.PlayEffect(GameSounds.Stroke);
        if (gameManager.gameState.Value == GameState.Hall)
            gameManager.gameState.Value = GameState.Playing;
    }

    protected override void UpdateUISlider(float value) => RacePanels.UpdatePlayerSlider(uiGamePanel, value);

    protected override void Landed() => GameSounds.PlayEffect(GameSounds.Land);

    protected override void CompleteTarget()
    {
        base.CompleteTarget();
        GameSounds.PlayEffect(GameSounds.Finish);
        gameManager.gameState.Value = GameState.GameFinish;
        RacePanels.OpenResultPanel(gameManager.finishCount.Value == 1);
    }
}
