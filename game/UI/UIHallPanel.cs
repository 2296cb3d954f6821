using System.Globalization;
using Engine;
using Engine.Reactive;
using Engine.UI;
using Game.Flow;
using Game.Prefs;
using Game.Sound;
using R3;

namespace Game.UI;

/// <summary>
/// The panel shown while a level waits for the first stroke: the level's number, the player's total gold, the sound on/off
/// button and, with the leaderboard on, the button that opens the ranks. It fades out when the race starts.
/// </summary>
public sealed class UIHallPanel : UIAnimCanvasGroup
{
    /// <summary>Shows the player's total gold (set in the template).</summary>
    public UIText? goldText;

    /// <summary>Shows the stored level's number, "Level N" (set in the template).</summary>
    public UIText? levelText;

    /// <summary>Opens the leaderboard panel; shown only while the leaderboard is on (set in the template).</summary>
    public UIButton? ranksBtn;

    /// <summary>Turns sound on or off (set in the template).</summary>
    public UIButton? soundBtn;

    /// <summary>Shown while sound is on (set in the template).</summary>
    public SceneObject? soundOnIcon;

    /// <summary>Shown while sound is off (set in the template).</summary>
    public SceneObject? soundOffIcon;

    protected override void OnFirstFrame()
    {
        if (ranksBtn != null && GameMain.Ins.RankConnect is not null)
        {
            ranksBtn.Owner.SetActive(true);
            ranksBtn.OnClick.AddListener(OpenRanks);
        }
        if (levelText != null)
            levelText.Text = string.Create(CultureInfo.InvariantCulture, $"Level {PlayerPrefsManager.currentLevel.value}");
        PlayerPrefsManager.gold.reactiveProperty
            .Subscribe(this, static (gold, self) => self.ShowGold(gold))
            .AddTo(this);
        // Opened in Hall, so the value delivered at once does nothing.
        GameManager.instance.gameState
            .Where(state => state != GameState.Hall)
            .Subscribe(this, static (_, self) => self.PlayAnim(0f, 0.35f, self.Close, 0f))
            .AddTo(this);
        soundBtn?.OnClick.AddListener(OnSoundBtn);
        GameSounds.SoundOnChanged += ShowSound;
        ShowSound(GameSounds.SoundOn);
    }

    /// <summary>Flips the stored sound setting.</summary>
    public void OnSoundBtn()
    {
        RaceControls.ToggleSound();
        GameSounds.PlayEffect(GameSounds.Click);
    }

    protected override void OnDestroyed()
    {
        GameSounds.SoundOnChanged -= ShowSound;
        base.OnDestroyed();
    }

    private void ShowSound(bool on)
    {
        if (soundOnIcon.IsLive())
            soundOnIcon.SetActive(on);
        if (soundOffIcon.IsLive())
            soundOffIcon.SetActive(!on);
    }

    private static void OpenRanks() => GameMain.Ins.UIMgr.CreateUIByPath<UIRankPanel>(Const.UIRankPanel, true);

    private void ShowGold(int gold)
    {
        if (goldText != null)
            goldText.Text = gold.ToString(CultureInfo.InvariantCulture);
    }
}
