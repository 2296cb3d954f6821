/*
 * Forwards load, play, per-frame and unload steps to one sandbox unit, which reports back through
 * the hooks bound in the constructor.
 */
namespace OxBasic.AD;

/// <summary>The sandbox network's interstitial video.</summary>
public class ADInterstitialVideo_EXTypeAD : ADInterstitialVideo
{
    public ADInterstitialVideo_EXTypeAD() => Unit = new EXTypeADUnit(this, new EXTypeADHooks
    {
        LoadOver = OnLoadOver,
        Shown = OnShow,
        ShowFail = OnShowFail,
        Closed = OnClose,
    });

    /// <summary>The library's side of this ad object.</summary>
    public EXTypeADUnit Unit { get; }

    protected override void __LoadInner() => Unit.RequestLoad();

    protected override void __PlayInner() => Unit.Show(null);

    public override void __OnUpdate()
    {
        base.__OnUpdate();
        Unit.Update();
    }

    public override void __OnUnLoad()
    {
        base.__OnUnLoad();
        // Raises the unit's request number, so a load answer already posted no longer matches and
        // is dropped.
        Unit.Cancel();
    }
}
