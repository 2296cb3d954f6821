using System.Globalization;
using System.Numerics;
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
/// picked up in the race and the retry and next-level buttons (offered after a loss as well as a win). The
/// button that Enter or Space presses is framed.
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

    /// <summary>The card that holds everything below (set in the template); the finish camera keeps the winner clear of it.</summary>
    public UIRect? card;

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

    /// <summary>Name of the frame put behind the default button.</summary>
    public const string DefaultMarkName = "DefaultMark";

    /// <summary>How far the frame reaches beyond the default button on each side, in canvas units.</summary>
    public const float DefaultMarkMargin = 14f;

    /// <summary>The frame's colour: the deep navy of the pause card, clear on the cream card.</summary>
    public static readonly Color DefaultMarkColor = new(0.13f, 0.19f, 0.38f);

    private ResultType _result;
    private bool _shown;

    /// <summary>The button that Enter or Space presses for the shown result: Next after a win, Retry after a loss.</summary>
    public UIButton? DefaultButton => _shown ? (_result == ResultType.Success ? nextLevelBtn : tryAgainBtn) : null;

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

    /// <summary>
    /// Puts a frame behind the default button, the button's own shape a little larger, so the player sees
    /// which one Enter or Space presses.
    /// </summary>
    private static void MarkDefault(UIButton? button)
    {
        if (button == null || button.Transform.Parent is not { } parent)
            return;
        var rect = UIRect.Of(button.Owner);
        var mark = new SceneObject(DefaultMarkName) { Layer = button.Owner.Layer };
        mark.Transform.SetParent(parent, false);
        mark.Transform.SetSiblingIndex(button.Transform.SiblingIndex);
        var frame = mark.AddComponent<UIRect>();
        frame.AnchorMin = rect.AnchorMin;
        frame.AnchorMax = rect.AnchorMax;
        frame.Pivot = rect.Pivot;
        frame.SizeDelta = rect.SizeDelta + new Vector2(2f * DefaultMarkMargin);
        // The pivot of the larger frame lies as much further out as the margin on its side.
        frame.AnchoredPosition = rect.AnchoredPosition + (rect.Pivot * 2f - Vector2.One) * DefaultMarkMargin;
        var image = mark.AddComponent<UIImage>();
        var face = button.Owner.GetComponent<UIImage>();
        image.Sprite = face?.Sprite;
        image.Type = face?.Type ?? ImageType.Simple;
        image.Color = DefaultMarkColor;
        image.RaycastTarget = false;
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
        MarkDefault(DefaultButton);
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
