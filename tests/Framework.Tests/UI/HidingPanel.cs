using OxBasic.UI;

namespace Framework.Tests.UI;

/// <summary>A test panel with close type 1: hidden and kept for reuse.</summary>
public sealed class HidingPanel : UIBase
{
    public override int CloseType => 1;
}
