using Engine;

namespace OxBasic.AD;

/// <summary>
/// One placement of the document: its ad units in order of preference, the choice among them at load time,
/// its cool-down between play starts, and the forwarding of load and play results to the centre.
/// </summary>
public class ADRule
{
    /// <summary>Play result of a play within the cool-down.</summary>
    public const string InCD = "ADRule In CD";

    /// <summary>Play result of a play with no loaded ad.</summary>
    public const string NoLoad = "ADRule no load";

    /// <summary>Play results, set by the centre.</summary>
    public Action<int, string?>? OnPlayResult;

    /// <summary>Load results, set by the centre.</summary>
    public Action<int, string?>? OnLoadResult;

    /// <summary>The owning centre.</summary>
    public ADCenter adcenter = null!;

    /// <summary>The rule id.</summary>
    public int Id;

    /// <summary>The rule's ad units in order of preference.</summary>
    public List<ADOuterwear> Ads = new();

    /// <summary>Real seconds between the starts of two plays.</summary>
    public float PlayDur;

    /// <summary>Earliest real time of the next play start.</summary>
    public float nextPlayTime;

    /// <summary>A play was started and its outcome is pending.</summary>
    public bool isPlaying;

    /// <summary>No load is pending; while true, load reports are ignored.</summary>
    public bool loaded = true;

    /// <summary>Load reports received since the load began.</summary>
    public int loadcount;

    /// <summary>The unit the rule will play, or is playing.</summary>
    public ADOuterwear? cur;

    /// <summary>Binds every ad object's two reports to this rule; a shared ad object reports to the rule bound last.</summary>
    public void Init()
    {
        foreach (var ado in Ads)
        {
            var unit = ado;
            unit.ADPlayer.OnLoadOverCall = (_, e) => OnLoadOverCall(unit, e);
            unit.ADPlayer.OnResult = e => OnResult(unit, e);
        }
    }

    /// <summary>Loads every unit; the first to report success becomes <see cref="cur"/>.</summary>
    public void Load()
    {
        loaded = false;
        cur = null;
        loadcount = 0;
        foreach (var ado in Ads.ToArray())
            ado.ADPlayer.Load();
    }

    /// <summary>Plays the chosen unit unless within the cool-down or nothing is loaded.</summary>
    public void Play()
    {
        var now = Clock.RealTimeSinceStartup;
        if (now < nextPlayTime)
        {
            OnPlayResult?.Invoke(Id, InCD);
            return;
        }
        if (cur is null)
        {
            OnPlayResult?.Invoke(Id, NoLoad);
            return;
        }
        isPlaying = true;
        var playing = cur;
        nextPlayTime = now + PlayDur;
        playing.Play();
    }

    /// <summary>Closes the chosen unit (banners and native ads act on it) and returns to idle.</summary>
    public void Close()
    {
        if (cur is null)
            return;
        cur.Close();
        cur = null;
        isPlaying = false;
    }

    /// <summary>Unbinds the ad objects and forgets them.</summary>
    public void Clear()
    {
        foreach (var ado in Ads)
        {
            ado.ADPlayer.OnLoadOverCall = null;
            ado.ADPlayer.OnResult = null;
        }
        Ads.Clear();
        isPlaying = false;
        loaded = true;
        loadcount = 0;
    }

    private void OnResult(ADOuterwear ado, string? e)
    {
        if (cur is null || cur.Id != ado.Id)
            return;
        if (!isPlaying)
        {
            cur = null;
            return;
        }
        if (!cur.ADPlayer.IsPlaying)
        {
            cur = null;
            isPlaying = false;
        }
        OnPlayResult?.Invoke(Id, e);
    }

    private void OnLoadOverCall(ADOuterwear ado, string? e)
    {
        if (loaded)
            return;
        loadcount++;
        if (!string.IsNullOrEmpty(e) && loadcount < Ads.Count)
            return;
        loaded = true;
        cur = string.IsNullOrEmpty(e) ? ado : null;
        OnLoadResult?.Invoke(Id, e);
    }
}
