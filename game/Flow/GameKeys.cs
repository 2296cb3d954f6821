using Engine;
using Engine.Input;

namespace Game.Flow;

/// <summary>
/// The keyboard and window habits of a desktop game: Esc pauses (or resumes), R retries, Enter or Space
/// presses the default button, M mutes, none of them while a text field has the keyboard; losing the window's
/// focus pauses the race.
/// </summary>
public sealed class GameKeys : ScriptComponent
{
    protected override void OnFrame()
    {
        var keys = EngineHost.Current.Loop.Keyboard;
        // Letters typed into a text field are text, not shortcuts.
        if (keys.TextFocus is not null)
            return;
        if (keys.WasPressed("Escape"))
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

    protected override void OnPause(bool paused)
    {
        if (paused && GameManager.instance.gameState.Value == GameState.Playing)
            RaceControls.Pause();
    }

    private static bool WasPressed(KeyboardState keys, params ReadOnlySpan<string> names)
    {
        foreach (var name in names)
            if (keys.WasPressed(name))
                return true;
        return false;
    }
}
