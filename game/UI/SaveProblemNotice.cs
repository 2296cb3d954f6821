using Engine;
using Engine.Settings;
using Engine.UI;
using Game.Flow;

namespace Game.UI;

/// <summary>
/// Tells the player, in a line across the top of the window, that progress is not being saved (the settings
/// file cannot be used, or writing it failed), and hides the line again once saving works.
/// </summary>
public sealed class SaveProblemNotice : ScriptComponent
{
    /// <summary>The notice's template.</summary>
    public const string TemplatePath = "Resources/UI/SaveProblemNotice.prefab";

    /// <summary>The start of the line; the reason follows.</summary>
    public const string Lead = "Your progress is not being saved: ";

    private static readonly HostLocal<SaveProblemNotice> s_notice = new();

    private static SaveProblemNotice? s_current
    {
        get => s_notice.Value;
        set => s_notice.Value = value;
    }

    /// <summary>The banner shown while there is a problem.</summary>
    public SceneObject? banner;

    /// <summary>The text of the banner.</summary>
    public UIText? message;

    private string? _shown;

    /// <summary>The line now shown, or null while progress is being saved.</summary>
    public string? ShownText => banner != null && banner.ActiveSelf ? message?.Text : null;

    /// <summary>The notice of this run, made (and kept across scene loads) on the first call.</summary>
    public static SaveProblemNotice? Ensure()
    {
        if (s_current != null)
            return s_current;
        var obj = GameManager.instance.CreateGameObj(TemplatePath);
        if (obj is null)
            return null;
        obj.KeepAcrossLoads();
        s_current = obj.GetComponent<SaveProblemNotice>();
        s_current?.Refresh();
        return s_current;
    }

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        var problem = SettingsStore.Current.SaveProblem;
        if (problem == _shown)
            return;
        _shown = problem;
        if (message != null)
            message.Text = problem is null ? "" : Lead + problem;
        if (banner != null)
            banner.SetActive(problem is not null);
    }
}
