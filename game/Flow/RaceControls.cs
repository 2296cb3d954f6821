using Engine;
using Game.Sound;
using Game.UI;
using OxBasic.UI;

namespace Game.Flow;

/// <summary>
/// The desktop player's controls over a level: pausing (game time stops, the pause panel shows), resuming,
/// retrying the level from any state and quitting. None changes a rule of the race; a retry is the same level
/// switch the result panel's Retry makes.
/// </summary>
public static class RaceControls
{
    private static readonly HostLocal<UIPausePanel> s_panel = new();
    private static readonly HostLocal<bool?> s_pauseOnFocusLoss = new();

    private static UIPausePanel? s_pausePanel
    {
        get => s_panel.Value;
        set => s_panel.Value = value;
    }

    /// <summary>
    /// Whether losing the window's focus pauses the running host's game (default). Unattended runs switch it off:
    /// nobody is there to resume them, and a click elsewhere must not stop a scripted race.
    /// </summary>
    public static bool PauseOnFocusLoss
    {
        get => s_pauseOnFocusLoss.Value ?? true;
        set => s_pauseOnFocusLoss.Value = value;
    }

    /// <summary>True while the game is paused.</summary>
    public static bool IsPaused => s_pausePanel.IsLive() && !s_pausePanel.IsClose;

    /// <summary>Stops game time and shows the pause panel; nothing once the race has ended (the result panel offers the choices then).</summary>
    public static void Pause()
    {
        if (IsPaused || GameManager.instance.gameState.Value == GameState.GameFinish)
            return;
        var panel = GameMain.Ins.UIMgr.CreateUIByPath<UIPausePanel>(Const.UIPausePanel, true);
        if (panel is null)
            return;
        s_pausePanel = panel;
        Clock.TimeScale = 0f;
        GameSounds.PauseMusic();
    }

    /// <summary>Closes the pause panel and lets game time run again.</summary>
    public static void Resume()
    {
        Clock.TimeScale = 1f;
        GameSounds.ResumeMusic();
        var panel = s_pausePanel;
        s_pausePanel = null;
        if (panel.IsLive() && !panel.IsClose)
            panel.Close();
    }

    /// <summary>Plays the current level again from the hall, closing whatever panel the race had open.</summary>
    public static void Retry()
    {
        Resume();
        GameManager.instance.SwitchLevel();
    }

    /// <summary>Asks the program to end after this frame.</summary>
    public static void Quit() => EngineHost.Current.RequestQuit();

    /// <summary>What Enter or Space does: resume when paused, else the result panel's default button once it shows, or the next level when this one cannot be played.</summary>
    public static void PressDefault()
    {
        if (IsPaused)
        {
            Resume();
            return;
        }
        if (GameMain.Ins.UIMgr.GetUIByPath(Const.UIGameFinishPanel) is UIGameFinishPanel result)
            result.PressDefault();
        else if (GameMain.Ins.UIMgr.GetUIByPath(UILevelProblemPanel.TemplatePath) is UILevelProblemPanel problem)
            problem.OnNextLevelBtn();
    }

    /// <summary>Flips the stored sound setting.</summary>
    public static void ToggleSound() => GameSounds.SoundOn = !GameSounds.SoundOn;
}
