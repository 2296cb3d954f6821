using OxBasic.UI;

namespace Framework.Tests.UI;

/// <summary>A test panel on WindowUI that sorts at 700 when it asks for its own depth.</summary>
public sealed class DeepPanel : UIBase
{
    public override int UIDepth => 700;
}
