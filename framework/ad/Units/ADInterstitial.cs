namespace OxBasic.AD;

/// <summary>An interstitial: every close is a success, whatever <see cref="PlayResult"/> said.</summary>
public abstract class ADInterstitial : ADBase
{
    /// <summary>The network's report of a complete view; kept but not used for the result.</summary>
    protected bool _complete;

    /// <summary>The network reports whether the ad was watched to the end.</summary>
    protected void PlayResult(bool complete) => _complete = complete;

    /// <summary>Closes and reports success.</summary>
    protected override void OnClose()
    {
        base.OnClose();
        __SendResult(null);
    }
}
