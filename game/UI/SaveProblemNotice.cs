using System.Numerics;
using Engine;
using Engine.Settings;
using Engine.UI;
using Game.Flow;

namespace Game.UI;

/// <summary>
/// Tells the player, in a banner across the top of the window, that progress is not being saved (the settings
/// file cannot be used, or writing it failed) for as long as that lasts, and what happened to the saved progress
/// when the game started (a damaged file set aside under its new name, values dropped) until the first race ends.
/// </summary>
public sealed class SaveProblemNotice : ScriptComponent
{
    /// <summary>The notice's template.</summary>
    public const string TemplatePath = "Resources/UI/SaveProblemNotice.prefab";

    /// <summary>The start of the line about saving; the reason follows.</summary>
    public const string Lead = "Your progress is not being saved: ";

    /// <summary>The start of the line about what was found at start-up; the store's report follows.</summary>
    public const string OpenLead = "Your saved progress: ";

    // Banner heights (in the canvas's reference pixels) for one line of news and for both.
    private const float OneMessageHeight = 150f, TwoMessagesHeight = 270f;

    private static readonly HostLocal<SaveProblemNotice> s_notice = new();

    private static SaveProblemNotice? s_current
    {
        get => s_notice.Value;
        set => s_notice.Value = value;
    }

    /// <summary>The banner shown while there is something to tell.</summary>
    public SceneObject? banner;

    /// <summary>The text of the banner.</summary>
    public UIText? message;

    private string? _problem;
    private string? _report;
    private bool _refreshed;
    private bool _raceEnded;

    /// <summary>The text now shown, or null while there is nothing to tell.</summary>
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
        _raceEnded |= GameManager.instance.gameState.Value == GameState.GameFinish;
        var store = SettingsStore.Current;
        var problem = store.SaveProblem;
        var report = _raceEnded ? null : store.OpenReport;
        // Compared as the store gives them, so a frame with no news builds no text.
        if (problem == _problem && report == _report && _refreshed)
            return;
        _refreshed = true;
        _problem = problem;
        _report = report;
        var lines = new List<string>(2);
        if (problem is not null)
            lines.Add(Lead + problem);
        if (report is not null)
            lines.Add(OpenLead + report);
        if (message != null)
            message.Text = string.Join("\n", lines);
        if (banner != null)
        {
            banner.SetActive(lines.Count > 0);
            if (banner.GetComponent<UIRect>() is { } rect)
                rect.SizeDelta = new Vector2(rect.SizeDelta.X, lines.Count > 1 ? TwoMessagesHeight : OneMessageHeight);
        }
    }
}
