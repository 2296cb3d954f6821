using OxBasic.UI;

namespace Framework.Tests.UI;

/// <summary>A test panel with the base's behaviour that counts its closes.</summary>
public sealed class ProbePanel : UIBase
{
    public int Closes;

    public override void OnClose()
    {
        Closes++;
        base.OnClose();
    }
}
