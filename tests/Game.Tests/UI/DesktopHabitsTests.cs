/*
 * Drives the start scene through PanelGame with key presses, clicks and focus changes, and checks
 * sound, pausing and the result panel. Tests that need a race set gameState to Playing and step a
 * frame, without drawing a stroke. Focus loss is played by calling SetPaused on the host's loop,
 * which is separate from the game's own pause in RaceControls. Settings, clock, sounds and race
 * controls are reached through statics, so each test first builds its own game.
 */
using System.Numerics;
using Engine;
using Engine.Settings;
using Game.Flow;
using Game.Sound;
using Game.UI;
using OxBasic.Common;

namespace Game.Tests.UI;

/// <summary>The hall's sound button, the keys and the pause panel, on the real start scene.</summary>
public sealed class DesktopHabitsTests
{
    /// <summary>
    /// Holds the key down for one frame and releases it in the next, so a press costs two frames
    /// and a later press of the same key counts as new.
    /// </summary>
    private static void Press(PanelGame game, string key)
    {
        game.Host.Host.Loop.Keyboard.Feed(key, true);
        game.Host.Step();
        game.Host.Host.Loop.Keyboard.Feed(key, false);
        game.Host.Step();
    }

    [Fact]
    public void The_sound_button_and_M_flip_the_stored_setting_and_silence_music_and_effects()
    {
        using var game = new PanelGame();
        var hall = game.HallPanel!;
        game.Host.Step();
        Assert.True(GameSounds.Manager.IsPlaying(GameSounds.Music));
        Assert.True(hall.soundOnIcon!.ActiveSelf);

        game.Click(hall.soundBtn!);
        // The fallback is the opposite of the expected value, here 1 and after the M key 0, so a
        // setting that was never stored fails the check.
        Assert.Equal(0, SettingsStore.Current.GetInt(GameSounds.SoundOnKey, 1));
        Assert.Equal(0f, GameSounds.Manager.GetVoice(AudioMgr.AudioType.back));
        Assert.Equal(0f, GameSounds.Manager.GetVoice(AudioMgr.AudioType.effect));
        Assert.True(hall.soundOffIcon!.ActiveSelf);
        Assert.False(hall.soundOnIcon.ActiveSelf);

        Press(game, "M");
        Assert.Equal(1, SettingsStore.Current.GetInt(GameSounds.SoundOnKey, 0));
        Assert.Equal(GameSounds.MusicVolume, GameSounds.Manager.GetVoice(AudioMgr.AudioType.back));
        Assert.True(hall.soundOnIcon.ActiveSelf);
    }

    [Fact]
    public void A_stored_sound_off_is_applied_when_the_game_starts()
    {
        // The setting is written before the game starts, so the silence and the icon must come
        // from reading it, not from a click.
        using var game = new PanelGame(beforeStart: () => GameSounds.SoundOn = false);

        Assert.Equal(0f, GameSounds.Manager.GetVoice(AudioMgr.AudioType.back));
        Assert.True(game.HallPanel!.soundOffIcon!.ActiveSelf);
    }

    [Fact]
    public void Escape_pauses_the_race_with_the_pause_panel_and_Escape_again_resumes()
    {
        using var game = new PanelGame();
        game.Manager.gameState.Value = GameState.Playing;
        game.Host.Step();

        Assert.True(GameSounds.Manager.IsPlaying(GameSounds.Music));
        Press(game, "Escape");
        Assert.True(RaceControls.IsPaused);
        Assert.Equal(0f, Clock.TimeScale);
        Assert.True(GameSounds.MusicPaused);
        var panel = Assert.IsType<UIPausePanel>(game.UI.GetUIByPath(Const.UIPausePanel));
        // With the time scale at 0, ten more frames must leave the game clock exactly where it
        // was.
        var before = Clock.Time;
        game.Host.Step(10);
        Assert.Equal(before, Clock.Time);

        Press(game, "Escape");
        Assert.False(RaceControls.IsPaused);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.False(GameSounds.MusicPaused);
        Assert.True(GameSounds.Manager.IsPlaying(GameSounds.Music));
        // The panel is checked one frame after the resume, because its removal need not be
        // complete in the frame of the key press.
        game.Host.Step();
        Assert.False(panel.IsLive());
    }

    [Fact]
    public void Losing_focus_pauses_a_race_but_not_the_hall_and_the_panels_Retry_goes_back_to_the_hall()
    {
        using var game = new PanelGame();
        // The game is still in the hall here, so losing focus must not open a pause.
        game.Host.Host.Loop.SetPaused(true);
        Assert.False(RaceControls.IsPaused);

        game.Manager.gameState.Value = GameState.Playing;
        game.Host.Step();
        // No SetPaused(false) came in between, so this second call must reach the game although
        // the loop was already paused.
        game.Host.Host.Loop.SetPaused(true);
        Assert.True(RaceControls.IsPaused);
        game.Host.Step();

        // The panel is fetched after a further frame, and Retry then has to end both the pause and
        // the race.
        var panel = (UIPausePanel)game.UI.GetUIByPath(Const.UIPausePanel)!;
        game.Click(panel.retryBtn!);
        game.Host.Step();
        Assert.False(RaceControls.IsPaused);
        Assert.Equal(GameState.Hall, game.State);
        Assert.Null(game.GamePanel);
        Assert.NotNull(game.HallPanel);
        Assert.NotNull(game.DrawingPanel);
    }

    [Fact]
    public void Focus_loss_holds_the_music_in_the_hall_and_focus_back_lets_it_go_on()
    {
        using var game = new PanelGame();
        game.Host.Step();
        // In the hall the music is held without a race pause, so MusicPaused and IsPaused differ.
        game.Host.Host.Loop.SetPaused(true);
        Assert.True(GameSounds.MusicPaused);
        Assert.False(RaceControls.IsPaused);

        game.Host.Host.Loop.SetPaused(false);
        Assert.False(GameSounds.MusicPaused);
        Assert.True(GameSounds.Manager.IsPlaying(GameSounds.Music));
    }

    [Fact]
    public void Focus_back_keeps_the_music_held_while_the_pause_panel_is_up()
    {
        using var game = new PanelGame();
        game.Manager.gameState.Value = GameState.Playing;
        game.Host.Step();
        game.Host.Host.Loop.SetPaused(true);
        // Focus returns, but the pause panel opened by the loss is still up and keeps the music
        // held until the player resumes.
        game.Host.Host.Loop.SetPaused(false);
        Assert.True(RaceControls.IsPaused);
        Assert.True(GameSounds.MusicPaused);

        // Space resumes from the pause panel, as Escape does.
        Press(game, "Space");
        Assert.False(GameSounds.MusicPaused);
    }

    [Fact]
    public void Without_focus_pausing_an_unattended_race_runs_on_through_a_focus_loss()
    {
        using var game = new PanelGame();
        // The flag is static and would outlive this game, so the finally block turns it on again
        // even when an assertion fails.
        RaceControls.PauseOnFocusLoss = false;
        try
        {
            game.Manager.gameState.Value = GameState.Playing;
            game.Host.Step();
            game.Host.Host.Loop.SetPaused(true);
            Assert.False(RaceControls.IsPaused);
            Assert.False(GameSounds.MusicPaused);
            Assert.Equal(1f, Clock.TimeScale);
            Assert.Null(game.UI.GetUIByPath(Const.UIPausePanel));
        }
        finally
        {
            RaceControls.PauseOnFocusLoss = true;
        }
    }

    /// <summary>
    /// A win makes Next the default button and a loss makes Try again the default; the other button
    /// must not carry the mark.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_result_panel_frames_the_button_that_Enter_presses(bool win)
    {
        using var game = new PanelGame();
        game.Manager.gameState.Value = GameState.Playing;
        game.Host.Step();
        game.Manager.gameState.Value = GameState.GameFinish;
        RacePanels.OpenResultPanel(win);
        // The panel is given 1.5 seconds before its layout is measured.
        game.Host.RunSeconds(1.5f);

        var result = Assert.IsType<UIGameFinishPanel>(game.UI.GetUIByPath(Const.UIGameFinishPanel));
        var button = win ? result.nextLevelBtn! : result.tryAgainBtn!;
        var other = win ? result.tryAgainBtn! : result.nextLevelBtn!;
        Assert.Same(button, result.DefaultButton);
        var parent = button.Transform.Parent!;
        // The mark is the sibling directly before the button it frames, so it is found through the
        // sibling index.
        var before = parent.GetChild(button.Transform.SiblingIndex - 1).Owner;
        Assert.Equal(UIGameFinishPanel.DefaultMarkName, before.Name);
        Assert.NotEqual(UIGameFinishPanel.DefaultMarkName, parent.GetChild(other.Transform.SiblingIndex - 1).Owner.Name);
        // Exactly one mark may exist under the parent, so a second one elsewhere would fail as
        // well.
        Assert.Single(Enumerable.Range(0, parent.ChildCount), i => parent.GetChild(i).Owner.Name == UIGameFinishPanel.DefaultMarkName);

        var frame = Engine.UI.UIRect.Of(before);
        var face = Engine.UI.UIRect.Of(button.Owner);
        // The margin is added on both sides, so each dimension grows by twice the margin: with a
        // margin of 6, a 200 by 80 button would need a 212 by 92 frame.
        Assert.Equal(face.Size + new Vector2(2f * UIGameFinishPanel.DefaultMarkMargin), frame.Size);
        var (frameMin, frameMax) = Bounds(frame);
        var (buttonMin, buttonMax) = Bounds(face);
        var margin = frameMax - buttonMax;
        // World units per unit of the rect, taken from the button's width, so the margin can be
        // compared at whatever scale the panel is shown.
        var unit = (buttonMax.X - buttonMin.X) / face.Size.X;
        Assert.True(Vector2.Distance(margin, new Vector2(UIGameFinishPanel.DefaultMarkMargin * unit)) < 1e-3f * unit, $"the frame is not {UIGameFinishPanel.DefaultMarkMargin} beyond the button's upper right: {margin / unit}");
        // Equal margins at the upper right and lower left corners mean that the frame is centred.
        Assert.True(Vector2.Distance(margin, buttonMin - frameMin) < 1e-3f * unit, $"the frame is not centred on the button: {(buttonMin - frameMin) / unit} and {margin / unit}");
    }

    /// <summary>
    /// Corners 0 and 2 are the lower left and the upper right, so these two span the rectangle
    /// while it is not rotated.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Bounds(Engine.UI.UIRect rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return (new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }

    [Fact]
    public void Enter_presses_the_result_panels_default_Next_after_a_win_and_R_retries_the_level()
    {
        using var game = new PanelGame();
        game.Manager.gameState.Value = GameState.Playing;
        game.Host.Step();
        game.Manager.gameState.Value = GameState.GameFinish;
        RacePanels.OpenResultPanel(true);
        // This Enter comes right after the panel opens and must do nothing: the level stays at 1.
        Press(game, "Enter");
        Assert.Equal(1, Game.Prefs.PlayerPrefsManager.currentLevel.value);

        // After 1.5 seconds the same key is accepted, and Next moves on to level 2 and back to the
        // hall.
        game.Host.RunSeconds(1.5f);
        Press(game, "Enter");
        Assert.Equal(2, Game.Prefs.PlayerPrefsManager.currentLevel.value);
        Assert.Equal(GameState.Hall, game.State);

        game.Manager.gameState.Value = GameState.Playing;
        game.Host.Step();
        // R during the race returns to the hall but keeps level 2, so a retry neither advances nor
        // resets the stored level.
        Press(game, "R");
        Assert.Equal(GameState.Hall, game.State);
        Assert.Equal(2, Game.Prefs.PlayerPrefsManager.currentLevel.value);
        Assert.Null(game.GamePanel);
    }
}
