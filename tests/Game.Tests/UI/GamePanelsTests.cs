/*
 * These tests take the panels through a whole round: the hall before the race, the game panel
 * during it and the result panel after it. Draw starts the race with a pointer stroke, and Finish
 * builds on it by setting GameFinish and opening the result panel. Fades and delays are checked by
 * running the host to moments before, within and after them, so the times in the tests follow the
 * panels' timing. Closing a panel has two stages: PanelGame stops returning it, and the object
 * itself is destroyed, which may take another frame.
 */
using Engine.Logging;
using Engine.UI;
using Game.Flow;
using Game.Prefs;
using Game.Tests.Support;
using Game.UI;

namespace Game.Tests.UI;

/// <summary>The hall, game and result panels of the real start scene, opened by the real flow and tapped through the pointer.</summary>
public sealed class GamePanelsTests
{
    [Fact]
    public void TheStartSceneAndEveryPanelLoadWithoutErrorsOrWarnings()
    {
        var messages = new List<string>();
        void Record(string message, string trace, LogSeverity severity)
        {
            // The list is locked so that messages logged from several threads cannot damage it.
            if (severity != LogSeverity.Info)
                lock (messages)
                    messages.Add($"{severity}: {message}");
        }

        // Listening starts before the game is created, so messages from loading the scene are
        // caught. The game is disposed at the end of the try block, before the listener, so
        // messages from closing it count too.
        var listening = EngineLog.Listen(Record);
        // The packaged Facebook adapter warns when no app-events service is set up, as the desktop program does set one up.
        using var appEvents = new RecordingAppEvents();
        try
        {
            using var game = new PanelGame();
            Draw(game);
            game.Host.Step(30);
            Assert.NotNull(game.GamePanel);
            RacePanels.OpenResultPanel(true);
            game.Host.RunSeconds(1.5f);
            Assert.NotNull(game.FinishPanel);
        }
        finally
        {
            listening.Dispose();
        }
        Assert.True(messages.Count == 0, string.Join("\n", messages));
    }

    [Fact]
    public void TheHallPanelShowsTheGoldAndFadesOutWhenTheRaceStarts()
    {
        using var game = new PanelGame(1, () => PlayerPrefsManager.gold.value = 37);
        var hall = game.HallPanel!;
        Assert.Equal("37", hall.goldText!.Text);
        // The text follows the stored gold while the hall is open, not only when it opens.
        PlayerPrefsManager.gold.value = 40;
        Assert.Equal("40", hall.goldText.Text);

        Draw(game);
        Assert.Equal(GameState.Playing, game.State);
        var group = hall.Owner.GetComponent<UICanvasGroup>()!;
        // At 0.2 seconds the fade is under way and the hall already lets the pointer through; by
        // 0.4 seconds it is gone.
        game.Host.RunSeconds(0.2f);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        Assert.False(group.BlocksRaycasts);
        Assert.NotNull(game.HallPanel);
        game.Host.RunSeconds(0.2f);
        Assert.Null(game.HallPanel);
        Assert.True(hall.IsDestroyed);
    }

    /// <summary>
    /// The template is the level less one, modulo the number of templates, plus one: level 4 of 3
    /// gives 3 % 3 + 1 = 1, and level 12 of 10 gives 11 % 10 + 1 = 2. The labels keep showing the
    /// uncycled level.
    /// </summary>
    [Theory]
    [InlineData(1, 3, "1", "2", "Level01")]
    [InlineData(4, 3, "4", "5", "Level01")]
    [InlineData(12, 10, "12", "13", "Level02")]
    public void TheGamePanelShowsTheStoredLevelAndTheNextWhileTheTemplatesCycle(int level, int templates, string current, string next, string template)
    {
        using var game = new PanelGame(level, () =>
        {
            // Cuts the list down to its first entries, which needs at least that many to be there.
            // It is done in the setup callback so that the level is chosen from the shortened
            // list.
            var levels = GameDataManager.instance.levelData!.levelObjs;
            levels.RemoveRange(templates, levels.Count - templates);
        });
        Assert.Equal(template, game.Manager.gameScene!.Owner.Name);
        Assert.Null(game.GamePanel);

        Draw(game);
        var panel = game.GamePanel!;
        game.Host.Step();
        Assert.Equal(current, panel.currentLevelText!.Text);
        Assert.Equal(next, panel.nextLevelText!.Text);
    }

    [Fact]
    public void TheGamePanelFadesInFollowsBothRunnersAndClosesAtOnceOnGameFinish()
    {
        using var game = new PanelGame();
        Draw(game);
        var panel = game.GamePanel!;
        var group = panel.Owner.GetComponent<UICanvasGroup>()!;
        game.Host.Step();
        Assert.InRange(group.Alpha, 0f, 0.2f);
        game.Host.RunSeconds(0.5f);
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.BlocksRaycasts);

        game.Host.RunSeconds(3f);
        // Three seconds into the race both runners have left the start and neither has arrived, so
        // the sliders are strictly between their ends.
        Assert.InRange(panel.playerSlider!.Value, 0.001f, 0.999f);
        Assert.InRange(panel.aiSlider!.Value, 0.001f, 0.999f);

        game.Manager.gameState.Value = GameState.GameFinish;
        // No frame is run before this check: the panel is closed by the state change itself, and
        // only its destruction waits for the next frame.
        Assert.Null(game.GamePanel);
        game.Host.Step();
        Assert.True(panel.IsDestroyed);
    }

    /// <summary>
    /// The panel is invisible for about a second and fully shown by about 1.46, so 0.5 and 0.95
    /// fall in the wait and 1.15 and 1.3 in the fade.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.95f)]
    [InlineData(1.15f)]
    [InlineData(1.3f)]
    public void ATapOnTheResultPanelDuringItsFirstSecondOrItsFadeInDoesNothing(float tapAt)
    {
        using var game = new PanelGame(3);
        var panel = Finish(game, success: true);
        game.Host.RunSeconds(tapAt - 0.02f);
        game.Click(panel.nextLevelBtn!);
        game.Click(panel.tryAgainBtn!);

        // An unchanged level shows that the next button did nothing; the unchanged state and panel
        // show the same for retry.
        Assert.Equal(3, PlayerPrefsManager.currentLevel.value);
        Assert.Equal(GameState.GameFinish, game.State);
        Assert.Same(panel, game.FinishPanel);
    }

    [Fact]
    public void TheResultPanelAppearsOneSecondAfterTheArrivalWithTheOutcomeAndTheRaceGold()
    {
        using var game = new PanelGame();
        var panel = Finish(game, success: true);
        // Set after the panel was opened but before it shows, so the 5 below proves that the
        // amount is not fixed at opening.
        PlayerPrefsManager.increaseGold.value = 5;
        var group = panel.Owner.GetComponent<UICanvasGroup>()!;
        game.Host.RunSeconds(0.96f);
        Assert.Equal(0f, group.Alpha);
        Assert.False(panel.successImage!.ActiveSelf);

        game.Host.RunSeconds(0.1f);
        Assert.True(panel.successImage.ActiveSelf);
        Assert.False(panel.unLuckyImage!.ActiveSelf);
        Assert.Equal("5", panel.increaseGoldText!.Text);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        game.Host.RunSeconds(0.4f);
        Assert.Equal(1f, group.Alpha);

        // Gold picked up after the finish still shows.
        PlayerPrefsManager.increaseGold.value += 1;
        Assert.Equal("6", panel.increaseGoldText.Text);
    }

    [Fact]
    public void NextLevelAfterALossAdvancesTheStoredLevelAndSwitchesToIt()
    {
        using var game = new PanelGame(3);
        var panel = Finish(game, success: false);
        // The panel ignores taps until its fade is over, so the click has to wait for it.
        game.Host.RunSeconds(1.5f);
        Assert.True(panel.unLuckyImage!.ActiveSelf);
        Assert.False(panel.successImage!.ActiveSelf);

        game.Click(panel.nextLevelBtn!);

        // A loss does not hold the player back: this button advances the level whatever the
        // outcome.
        Assert.Equal(4, PlayerPrefsManager.currentLevel.value);
        Assert.Equal(GameState.Hall, game.State);
        Assert.Null(game.FinishPanel);
        Assert.Equal("Level04", game.Manager.gameScene!.Owner.Name);
        Assert.NotNull(game.HallPanel);
        // The new level is in place right after the click; the old panel's removal and the new
        // drawing panel are checked two frames later.
        game.Host.Step(2);
        Assert.True(panel.IsDestroyed);
        Assert.NotNull(game.DrawingPanel);
    }

    [Fact]
    public void RetryRebuildsTheSameLevel()
    {
        using var game = new PanelGame(2);
        var before = game.Manager.gameScene!;
        var panel = Finish(game, success: true);
        game.Host.RunSeconds(1.5f);

        game.Click(panel.tryAgainBtn!);

        Assert.Equal(2, PlayerPrefsManager.currentLevel.value);
        Assert.Equal(GameState.Hall, game.State);
        Assert.Equal("Level02", game.Manager.gameScene!.Owner.Name);
        // The name is the same as before, so only comparing the objects shows that the level was
        // built again.
        Assert.NotSame(before, game.Manager.gameScene);
        game.Host.Step();
        Assert.True(before.IsDestroyed);
    }

    /// <summary>Draws a short stroke on the drawing area through the pointer.</summary>
    private static void Draw(PanelGame game) =>
        game.Host.Drag(PanelGame.ToScreen(-1.5f, -3.5f), PanelGame.ToScreen(1.5f, -2.5f), 8);

    /// <summary>Ends the race as the player's arrival does and opens the result panel as the runner does.</summary>
    private static UIGameFinishPanel Finish(PanelGame game, bool success)
    {
        // The stroke comes first because a race must be running before it can be finished.
        Draw(game);
        game.Manager.gameState.Value = GameState.GameFinish;
        RacePanels.OpenResultPanel(success);
        // The panel exists as soon as it is opened, although it stays invisible for its first
        // second, so callers can time their checks from here.
        return game.FinishPanel!;
    }
}
