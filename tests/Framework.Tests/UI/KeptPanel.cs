using OxBasic.UI;

namespace Framework.Tests.UI;

/// <summary>A test panel with close type 2: left as it is, only forgotten by the manager.</summary>
public sealed class KeptPanel : UIBase
{
    public override int CloseType => 2;
}
