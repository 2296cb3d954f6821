using System.Globalization;
using Engine;
using Engine.Reactive;
using Engine.UI;
using Game.Flow;
using Game.Prefs;
using Game.Sound;
using OxBasic.UI;
using R3;

namespace Game.UI;

/// <summary>
/// The result panel: one second after the player's arrival it fades in with the outcome picture, the gold
/// picked up in the race and the retry and next-level buttons (offered after a loss as well as a win).
/// </summary>
public sealed class UIGameFinishPanel : UIAnimCanvasGroup
{
    /// <summary>How the race ended for the player.</summary>
    public enum ResultType
    {
        /// <summary>The player arrived first.</summary>
        Success = 0,

        /// <summary>The AI arrived first.</summary>
        UnLucky = 1,
    }

    /// <summary>Shown after a win; hidden in the template (set there).</summary>
    public SceneObject? successImage;

    /// <summary>Shown after a loss; hidden in the template (set there).</summary>
    public SceneObject? unLuckyImage;

    /// <summary>Shows the gold picked up in the race (set in the template).</summary>
    public UIText? increaseGoldText;

    /// <summary>Shows the race time (set in the template).</summary>
    public UIText? raceTimeText;

    /// <summary>Shows the stored gold total, this race's gold included (set in the template).</summary>
    public UIText? totalGoldText;

    /// <summary>Plays the same level again (set in the template).</summary>
    public UIButton? tryAgainBtn;

    /// <summary>Goes on to the next level (set in the template).</summary>
    public UIButton? nextLevelBtn;

    private ResultType _result;
    private bool _shown;

    public override UIType UIType => UIType.SceneUI;

    /// <summary>Shows the panel for <paramref name="resultType"/>: invisible and deaf for one second, then fading in.</summary>
    public void Init(ResultType resultType)
    {
        SetAlpha(0f);
        Observable.Timer(TimeSpan.FromSeconds(1))
            .Subscribe((self: this, resultType), static (_, s) => s.self.Show(s.resultType))
            .AddTo(this);
    }

    /// <summary>Presses the default button once the panel shows: Next after a win, Retry after a loss.</summary>
    public void PressDefault()
    {
        if (!_shown || IsClose)
            return;
        if (_result == ResultType.Success)
            OnNextLevelBtn();
        else
            OnTryAgainBtn();
    }

    /// <summary>Closes the panel and plays the same level again.</summary>
    public void OnTryAgainBtn()
    {
        GameSounds.PlayEffect(GameSounds.Click);
        Close();
        GameManager.instance.SwitchLevel();
    }

    /// <summary>Closes the panel and goes on to the next level.</summary>
    public void OnNextLevelBtn()
    {
        GameSounds.PlayEffect(GameSounds.Click);
        Close();
        PlayerPrefsManager.currentLevel.value = PlayerValueRules.NextLevel(PlayerPrefsManager.currentLevel.value);
        GameManager.instance.SwitchLevel();
    }

    private void Show(ResultType resultType)
    {
        _result = resultType;
        _shown = true;
        GameSounds.PlayEffect(resultType == ResultType.Success ? GameSounds.Success : GameSounds.Failure);
        PlayAnim(1f, 0.35f, null, 0f);
        var outcome = resultType == ResultType.Success ? successImage : unLuckyImage;
        if (outcome != null)
            outcome.SetActive(true);
        PlayerPrefsManager.increaseGold.reactiveProperty
            .Subscribe(this, static (gold, self) => self.ShowGold(gold))
            .AddTo(this);
        if (raceTimeText != null)
            raceTimeText.Text = string.Create(CultureInfo.InvariantCulture, $"Time {GameManager.instance.RaceSeconds:0.0} s");
        PlayerPrefsManager.gold.reactiveProperty
            .Subscribe(this, static (gold, self) => self.ShowTotal(gold))
            .AddTo(this);
        tryAgainBtn?.OnClick.AddListener(OnTryAgainBtn);
        nextLevelBtn?.OnClick.AddListener(OnNextLevelBtn);
    }

    private void ShowTotal(int gold)
    {
        if (totalGoldText != null)
            totalGoldText.Text = string.Create(CultureInfo.InvariantCulture, $"Total {gold}");
    }

    private void ShowGold(int gold)
    {
        if (increaseGoldText != null)
            increaseGoldText.Text = gold.ToString(CultureInfo.InvariantCulture);
    }
}
