using Engine;
using Engine.Input;
using Game.Sound;

namespace Game.Flow;

/// <summary>
/// The keyboard and window habits of a desktop game: Esc pauses (or resumes), R retries, Enter or Space
/// presses the default button, M mutes, none of them while a text field has the keyboard; losing the window's
/// focus pauses the race and holds the music (not in unattended runs).
/// </summary>
public sealed class GameKeys : ScriptComponent
{
    protected override void OnFrame()
    {
        var keys = EngineHost.Current.Loop.Keyboard;
        // Letters typed into a text field are text, not shortcuts.
        if (keys.TextFocus is not null)
            return;
        // The Ranks panel takes Esc for itself: it closes.
        if (keys.WasPressed("Escape") && GameMain.Ins.UIMgr.GetUIByPath(Const.UIRankPanel) is null)
        {
            if (RaceControls.IsPaused)
                RaceControls.Resume();
            else
                RaceControls.Pause();
        }
        if (keys.WasPressed("R"))
            RaceControls.Retry();
        if (WasPressed(keys, "Enter", "KpEnter", "Space"))
            RaceControls.PressDefault();
        if (keys.WasPressed("M"))
            RaceControls.ToggleSound();
    }

    /// <summary>
    /// Focus lost: a running race pauses with its panel, and the music holds in any state. Focus back: the music
    /// goes on unless the pause panel is up (the player resumes from it).
    /// </summary>
    protected override void OnPause(bool paused)
    {
        if (!RaceControls.PauseOnFocusLoss)
            return;
        if (!paused)
        {
            if (!RaceControls.IsPaused)
                GameSounds.ResumeMusic();
            return;
        }
        if (GameManager.instance.gameState.Value == GameState.Playing)
            RaceControls.Pause();
        GameSounds.PauseMusic();
    }

    private static bool WasPressed(KeyboardState keys, params ReadOnlySpan<string> names)
    {
        foreach (var name in names)
            if (keys.WasPressed(name))
                return true;
        return false;
    }
}
