using Engine;
using Engine.UI;

namespace OxBasic.UI;

/// <summary>Lets a scroll view drag only along the axes where this content is larger than the view.</summary>
public sealed class SizeToDragMode : UIComponent
{
    /// <summary>The scroll view; found among the parents when not set.</summary>
    public UIScrollView? scrollRect;

    protected override void OnCreated()
    {
        if (scrollRect != null)
            return;
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var found = t.Owner.GetComponent<UIScrollView>();
            if (found is null)
                continue;
            scrollRect = found;
            CheckSize();
            return;
        }
    }

    protected override void OnRectSizeChanged() => CheckSize();

    /// <summary>Allows dragging along each axis where this rectangle exceeds the scroll view's.</summary>
    public void CheckSize()
    {
        if (!scrollRect.IsLive())
        {
            XDebug.Log(" scrollRect is null", LogHelper.SYS);
            return;
        }
        var own = GetComponent<UIRect>();
        var view = scrollRect.GetComponent<UIRect>();
        if (own is null || view is null)
            return;
        scrollRect.Horizontal = own.Rect.Width > view.Rect.Width;
        scrollRect.Vertical = own.Rect.Height > view.Rect.Height;
    }
}
