using Engine.UI;
using Game.Flow;
using Game.Sound;
using OxBasic.UI;

namespace Game.UI;

/// <summary>
/// The small pause panel over a dimmed, stopped race: Resume, Retry and Quit. It shows at once (game time is
/// stopped, so it cannot fade) and keeps taps from reaching the race.
/// </summary>
public sealed class UIPausePanel : UIBase
{
    /// <summary>Closes the panel and lets the race go on (set in the template).</summary>
    public UIButton? resumeBtn;

    /// <summary>Plays the level again from the hall (set in the template).</summary>
    public UIButton? retryBtn;

    /// <summary>Ends the program (set in the template).</summary>
    public UIButton? quitBtn;

    protected override void OnCreated()
    {
        base.OnCreated();
        resumeBtn?.OnClick.AddListener(() => Clicked(RaceControls.Resume));
        retryBtn?.OnClick.AddListener(() => Clicked(RaceControls.Retry));
        quitBtn?.OnClick.AddListener(() => Clicked(RaceControls.Quit));
    }

    private static void Clicked(Action action)
    {
        GameSounds.PlayEffect(GameSounds.Click);
        action();
    }
}
