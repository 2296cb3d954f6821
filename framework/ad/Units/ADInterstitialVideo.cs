namespace OxBasic.AD;

/// <summary>An interstitial video: every close is a success.</summary>
public abstract class ADInterstitialVideo : ADBase
{
    /// <summary>Closes and reports success.</summary>
    protected override void OnClose()
    {
        base.OnClose();
        __SendResult(null);
    }
}
