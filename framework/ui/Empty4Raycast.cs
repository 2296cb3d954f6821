using Engine.UI;

namespace OxBasic.UI;

/// <summary>A graphic with no geometry: it draws nothing but stops pointer raycasts while its raycast target is on.</summary>
public class Empty4Raycast : UIGraphic
{
    protected override void Populate(UIDrawList list, in UIDrawContext context)
    {
    }
}
