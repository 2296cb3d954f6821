/*
 * Drives a sandbox unit from the overridden steps and takes its results, the reward included,
 * through hooks.
 */
namespace OxBasic.AD;

/// <summary>The sandbox network's rewarded video.</summary>
public class ADRewardedVideo_EXTypeAD : ADRewardedVideo
{
    public ADRewardedVideo_EXTypeAD() => Unit = new EXTypeADUnit(this, new EXTypeADHooks
    {
        LoadOver = OnLoadOver,
        Shown = OnShow,
        ShowFail = OnShowFail,
        Closed = OnClose,
            PlayResult = PlayResult,
    });

    /// <summary>The library's side of this ad object.</summary>
    public EXTypeADUnit Unit { get; }

    protected override void __LoadInner() => Unit.RequestLoad();

    protected override void __PlayInner() => Unit.Show(null);

    public override void __OnUpdate()
    {
        base.__OnUpdate();
        // With the default 5 seconds, the reward is reported once at 5; a viewer drawn to leave
        // early is closed at 2.5 without it.
        Unit.Update();
    }

    public override void __OnUnLoad()
    {
        base.__OnUnLoad();
        Unit.Cancel();
    }
}
