namespace Engine.UI;

/// <summary>A graphic that draws nothing but is hit by pointer raycasts: an invisible touch area or input blocker.</summary>
public class UIEmptyGraphic : UIGraphic
{
    protected internal override void Populate(UIDrawList list, in UIDrawContext context)
    {
    }
}
