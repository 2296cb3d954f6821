using OxBasic.UI;

namespace Framework.Tests.UI;

/// <summary>A test panel naming a layer value that has no layer object.</summary>
public sealed class StrayPanel : UIBase
{
    public override UIType UIType => (UIType)7;
}
