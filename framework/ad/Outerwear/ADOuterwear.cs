namespace OxBasic.AD;

/// <summary>
/// A placement facade: one ad unit of the document inside the centre, tying its number to the centre, the
/// network manager and the ad object. Rules play and close through it.
/// </summary>
public abstract class ADOuterwear
{
    /// <summary>The unit's number in the document; -1 while a new document has not named it yet.</summary>
    public int Id;

    /// <summary>The owning centre.</summary>
    public ADCenter adcenter = null!;

    /// <summary>The network manager of the ad object.</summary>
    public ADMgr admgr = null!;

    /// <summary>The ad object.</summary>
    public ADBase ADPlayer = null!;

    /// <summary>The ad unit id.</summary>
    public string ADId => ADPlayer.m_cfg.adUnitId;

    /// <summary>The kind, as the manager knows it.</summary>
    public ADType ADType => admgr.GetADType(ADId);

    /// <summary>The ad object is playing.</summary>
    public bool IsPlaying => ADPlayer.playstate == ADBase.PlayStateTypt.Playing;

    /// <summary>The ad object holds a loaded ad.</summary>
    public bool CanPlay => ADPlayer.loadstate == ADBase.LoadStateTypt.LoadOver;

    /// <summary>Binds the ad object.</summary>
    public virtual void Init(ADBase ad) => ADPlayer = ad;

    /// <summary>Plays the ad object.</summary>
    public virtual void Play() => ADPlayer.Play();

    /// <summary>Only banners and native ads act on a close.</summary>
    public virtual void Close()
    {
    }

    /// <summary>Marks the ad object for removal by its manager.</summary>
    public virtual void OnUnload() => ADPlayer.__clear = true;
}
