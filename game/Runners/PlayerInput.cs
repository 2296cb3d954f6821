using Game.Flow;
using Game.Sound;
using Game.Springs;
using Game.UI;
using Game.UI.Strokes;

namespace Game.Runners;

/// <summary>
/// The player's runner: its shapes come from the drawing panel, its first shape starts the race, and its
/// arrival ends the race and opens the result panel.
/// </summary>
public sealed class PlayerInput : InputBase
{
    /// <summary>The stroke whose springs the runner stands on before the player's first stroke.</summary>
    public const string StandingStroke = "small-circle";

    public override void SetUp()
    {
        base.SetUp();
        StandOnDefaultSpring();
        RacePanels.OpenDrawingPanel(this);
    }

    public override void UpdateSpringData(IReadOnlyList<SpringPointData> springPointDatas, float forwardForceCoefficient, float upForceCoefficient)
    {
        base.UpdateSpringData(springPointDatas, forwardForceCoefficient, upForceCoefficient);
        GameSounds.PlayEffect(GameSounds.Stroke);
        if (gameManager.gameState.Value == GameState.Hall)
            gameManager.gameState.Value = GameState.Playing;
    }

    /// <summary>
    /// Puts the runner on a small ring of springs while it waits, so that it reads as the same kind of thing as
    /// the AI's from the first frame. Only the springs are built: the race does not start, and the first stroke
    /// replaces springs and forces alike.
    /// </summary>
    private void StandOnDefaultSpring()
    {
        var points = CanonicalStroke.Points(StandingStroke);
        if (points is null)
            return;
        var shape = StrokeShape.FromArea(points, gameData?.springSpace ?? 1);
        base.UpdateSpringData(shape.Points, shape.Forward, shape.Up);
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
