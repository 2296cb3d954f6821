using System.Globalization;
using Engine.UI;
using Game.Flow;
using Game.Prefs;
using Game.Sound;
using OxBasic.UI;

namespace Game.UI;

/// <summary>
/// Shown instead of a level whose template does not load: says that level N cannot be played, names the file,
/// and offers the next level. The level keeps its number; nothing else moves.
/// </summary>
public sealed class UILevelProblemPanel : UIBase
{
    /// <summary>The panel's template.</summary>
    public const string TemplatePath = "Resources/UI/UILevelProblemPanel.prefab";

    /// <summary>"Level N" (set in the template).</summary>
    public UIText? titleText;

    /// <summary>The file that failed (set in the template).</summary>
    public UIText? detailText;

    /// <summary>Plays the next level (set in the template).</summary>
    public UIButton? nextLevelBtn;

    /// <summary>The next button's caption (set in the template).</summary>
    public UIText? nextLevelText;

    /// <summary>The problem shown, or null before <see cref="Show"/>.</summary>
    public LevelProblem? Problem { get; private set; }

    protected override void OnCreated()
    {
        base.OnCreated();
        nextLevelBtn?.OnClick.AddListener(OnNextLevelBtn);
    }

    /// <summary>Fills the panel in for <paramref name="problem"/>.</summary>
    public void Show(LevelProblem problem)
    {
        Problem = problem;
        var c = CultureInfo.InvariantCulture;
        if (titleText != null)
            titleText.Text = string.Create(c, $"Level {problem.Level}");
        if (detailText != null)
            detailText.Text = Path.GetFileName(problem.Path);
        if (nextLevelText != null)
            nextLevelText.Text = string.Create(c, $"Play level {PlayerValueRules.NextLevel(problem.Level)}");
    }

    /// <summary>Closes the panel and goes on to the level after the one that cannot be played.</summary>
    public void OnNextLevelBtn()
    {
        GameSounds.PlayEffect(GameSounds.Click);
        var level = Problem?.Level ?? PlayerPrefsManager.currentLevel.value;
        Close();
        PlayerPrefsManager.currentLevel.value = PlayerValueRules.NextLevel(level);
        GameManager.instance.SwitchLevel();
    }
}
