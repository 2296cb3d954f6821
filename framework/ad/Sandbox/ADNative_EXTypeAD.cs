namespace OxBasic.AD;

/// <summary>The sandbox network's native.</summary>
public class ADNative_EXTypeAD : ADNative
{
    public ADNative_EXTypeAD() => Unit = new EXTypeADUnit(this, new EXTypeADHooks
    {
        LoadOver = OnLoadOver,
        Shown = OnShow,
        ShowFail = OnShowFail,
        Closed = OnClose,
    });

    /// <summary>The library's side of this ad object.</summary>
    public EXTypeADUnit Unit { get; }

    protected override void __LoadInner() => Unit.RequestLoad();

    protected override void __PlayInner() => Unit.Show(windowParent);

    public override void __OnUpdate()
    {
        base.__OnUpdate();
        Unit.Update();
    }

    public override void __OnUnLoad()
    {
        base.__OnUnLoad();
        Unit.Cancel();
    }

    /// <summary>The placement is closed: its view leaves the screen.</summary>
    protected override void OnClose()
    {
        base.OnClose();
        Unit.Hide();
    }
}
