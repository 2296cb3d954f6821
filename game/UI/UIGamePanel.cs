using System.Globalization;
using Engine;
using Engine.Reactive;
using Engine.UI;
using Game.Flow;
using Game.Prefs;
using OxBasic.UI;
using R3;

namespace Game.UI;

/// <summary>
/// The race's panel: the current and the next level's numbers and the two runners' progress bars. It fades in
/// when the race starts and closes at once when the player arrives.
/// </summary>
public sealed class UIGamePanel : UIAnimCanvasGroup
{
    /// <summary>The stored current level's number (set in the template).</summary>
    public UIText? currentLevelText;

    /// <summary>The next level's number (set in the template).</summary>
    public UIText? nextLevelText;

    /// <summary>The player's progress, 0 to 1 (set in the template).</summary>
    public UISlider? playerSlider;

    /// <summary>The AI runner's progress, 0 to 1 (set in the template).</summary>
    public UISlider? aiSlider;

    /// <summary>The banner that says the rival arrived first (set in the template; hidden there).</summary>
    public SceneObject? rivalBanner;

    /// <summary>The banner's button that plays the level again at once (set in the template).</summary>
    public UIButton? retryBtn;

    public override UIType UIType => UIType.SceneUI;

    /// <summary>Shows the player's progress, 0 at the start line to 1 at the finish line.</summary>
    public void UpdatePlayerSlider(float value)
    {
        if (playerSlider != null)
            playerSlider.Value = value;
    }

    /// <summary>Shows the AI runner's progress, 0 at the start line to 1 at the finish line.</summary>
    public void UpdateAISlider(float value)
    {
        if (aiSlider != null)
            aiSlider.Value = value;
    }

    protected override void OnFirstFrame()
    {
        SetAlpha(0f);
        PlayAnim(1f, 0.4f, null, 0f);
        // The stored numbers keep counting when the level templates cycle.
        var level = PlayerPrefsManager.currentLevel.value;
        if (currentLevelText != null)
            currentLevelText.Text = level.ToString(CultureInfo.InvariantCulture);
        if (nextLevelText != null)
            nextLevelText.Text = (level + 1).ToString(CultureInfo.InvariantCulture);
        GameManager.instance.gameState
            .Where(state => state == GameState.GameFinish)
            .Subscribe(this, static (_, self) => self.Close())
            .AddTo(this);
        // The race goes on to the player's arrival, but the player learns at once that the rival won.
        GameManager.instance.finishCount
            .Where(count => count > 0)
            .Subscribe(this, static (_, self) => self.ShowRivalArrived())
            .AddTo(this);
        retryBtn?.OnClick.AddListener(OnRetryBtn);
    }

    /// <summary>Ends the race early and plays the same level again, without the result panel.</summary>
    public void OnRetryBtn()
    {
        var manager = GameManager.instance;
        if (manager.gameState.Value != GameState.Playing)
            return;
        // Both race panels go first, so the rebuilt level opens fresh ones.
        manager.gameMain.UIMgr.GetUIByPath(Const.UIGamePlayerInputPanel)?.Close();
        Close();
        manager.SwitchLevel();
    }

    private void ShowRivalArrived()
    {
        if (GameManager.instance.gameState.Value != GameState.Playing || rivalBanner == null || rivalBanner.ActiveSelf)
            return;
        rivalBanner.SetActive(true);
    }
}
