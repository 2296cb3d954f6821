/*
 * The race panel is opened by setting the game state to Playing directly, without drawing a
 * stroke, and its counter, name tags and sound icons are then read as frames pass. Input and state
 * changes need a frame or more to show, so each change is followed by Step or RunSeconds before
 * its check. Every test has its own PanelGame, which is disposed at the end.
 */
using System.Numerics;
using Engine;
using Engine.Cameras;
using Game.Flow;
using Game.Prefs;
using Game.Runners;
using OxBasic.UI;

namespace Game.Tests.UI;

/// <summary>The race panel's gold counter in digit pictures and the runners' name tags.</summary>
public sealed class GamePanelHudTests
{
    [Fact]
    public void The_gold_counter_rolls_up_to_each_new_amount_on_the_game_clock()
    {
        using var game = new PanelGame();
        game.Manager.gameState.Value = GameState.Playing;
        game.Host.Step(2);
        var number = game.GamePanel!.goldNumber!;
        Assert.Equal(0, number.Value);

        PlayerPrefsManager.increaseGold.value = 10;
        game.Host.RunSeconds(0.2f);
        // After 0.2 seconds the counter is between the two amounts; by 0.5 seconds it has arrived.
        Assert.InRange(number.Value, 1, 9);
        game.Host.RunSeconds(0.3f);
        Assert.Equal(10, number.Value);
        // The number 10 takes two digit pictures, and any spare ones have to be switched off.
        Assert.Equal(2, number.Digits.Count(d => d!.Enabled));
    }

    [Fact]
    public void Each_runner_has_its_tag_on_its_heads_screen_point_and_the_tags_go_with_the_panel()
    {
        using var game = new PanelGame();
        game.Manager.gameState.Value = GameState.Playing;
        game.Host.Step(3);
        var panel = game.GamePanel!;
        var uiCamera = game.UI.Canvas!.RootCanvas.Camera!;
        var player = game.Manager.gameScene!.Owner.GetComponentInChildren<PlayerInput>()!;
        // Uses the person object itself if the model has no head at that path.
        var head = player.personObj!.Transform.Find("Model/Head") ?? player.personObj.Transform;

        // Head and tag are seen by different cameras, so they can only be compared on the screen.
        // Depth is left out, and less than one pixel of distance is allowed.
        var want = Camera.Main!.WorldToScreenPoint(head.Position);
        var got = uiCamera.WorldToScreenPoint(panel.playerTag!.Position);
        Assert.True(Vector2.Distance(new Vector2(want.X, want.Y), new Vector2(got.X, got.Y)) < 1f, $"tag at {got}, head at {want}");
        Assert.Equal(2, HUDMgr.Instance.Count);

        game.Manager.gameState.Value = GameState.GameFinish;
        game.Host.Step(2);
        Assert.Equal(0, HUDMgr.Instance.Count);
    }

    [Fact]
    public void The_hall_shows_the_level_and_M_in_the_race_flips_the_panels_sound_sign()
    {
        using var game = new PanelGame(7);
        Assert.Equal("Level 7", game.HallPanel!.levelText!.Text);
        game.Manager.gameState.Value = GameState.Playing;
        game.Host.Step(2);
        var panel = game.GamePanel!;
        var keyboard = game.Host.Host.Loop.Keyboard;
        // The test works from whatever the sound setting is at the start, and the second press
        // brings the icons back to it.
        var before = Game.Sound.GameSounds.SoundOn;
        Assert.Equal((before, !before), (panel.soundOnIcon!.ActiveSelf, panel.soundOffIcon!.ActiveSelf));

        keyboard.FeedPress("M");
        game.Host.Step();
        Assert.Equal((!before, before), (panel.soundOnIcon.ActiveSelf, panel.soundOffIcon.ActiveSelf));
        keyboard.FeedPress("M");
        game.Host.Step();
        Assert.Equal((before, !before), (panel.soundOnIcon.ActiveSelf, panel.soundOffIcon.ActiveSelf));
    }
}
