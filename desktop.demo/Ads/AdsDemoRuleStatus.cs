using System.Globalization;
using Engine;
using Engine.UI;

namespace Desktop.Demo.Ads;

/// <summary>
/// The line under a rule's buttons that says where its ad is: asked for (with the seconds it has been waiting,
/// so a slow or silent network shows), ready, failed, playing, played.
/// </summary>
internal sealed class AdsDemoRuleStatus(UIText line)
{
    private float _askedAt = float.NaN;

    /// <summary>True while a load was asked for and has not been answered.</summary>
    public bool Waiting => !float.IsNaN(_askedAt);

    public void Asked()
    {
        _askedAt = Clock.RealTimeSinceStartup;
        line.Text = "loading...";
    }

    public void Loaded(string? error)
    {
        _askedAt = float.NaN;
        line.Text = string.IsNullOrEmpty(error) ? "ready to play" : "load failed: " + error;
    }

    public void Playing() => line.Text = "play asked";

    public void Played(string? error) => line.Text = string.IsNullOrEmpty(error) ? "played" : "play failed: " + error;

    /// <summary>Counts the wait up while a load is unanswered.</summary>
    public void Update()
    {
        if (Waiting)
            line.Text = string.Create(CultureInfo.InvariantCulture, $"loading... {Clock.RealTimeSinceStartup - _askedAt:0} s without an answer");
    }
}
