/*
 * Checks how SizeToDragMode switches the axes of an enclosing UIScrollView on or off by comparing
 * its own rectangle with the view's. The first test covers the comparison made as the component is
 * added, with no frame stepped; the second covers the comparison repeated after a layout pass, and
 * the case with no scroll view above it. Sizes must be set before the component is added, since
 * the first result is read straight away.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Engine.UI;
using OxBasic.UI;

namespace Framework.Tests.UI;

public sealed class SizeToDragModeTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly LogRecorder _log = new();

    public SizeToDragModeTests() => LogHelper.Init();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Against a 400×800 view, width 500 enables horizontal and height 900 enables vertical
    /// dragging. The last row matches the view exactly and expects both off, so the comparison is
    /// strict.
    /// </summary>
    [Theory]
    [InlineData(300f, 200f, false, false)]
    [InlineData(500f, 200f, true, false)]
    [InlineData(300f, 900f, false, true)]
    [InlineData(400f, 800f, false, false)]
    public void Dragging_is_allowed_along_the_axes_where_the_content_exceeds_the_view(float width, float height, bool horizontal, bool vertical)
    {
        var view = new SceneObject("View");
        view.AddComponent<UIRect>().SizeDelta = new Vector2(400f, 800f);
        var scroll = view.AddComponent<UIScrollView>();
        // The holder puts one level between content and view, so the scroll view has to be found
        // further up than the direct parent.
        var holder = new SceneObject("Holder");
        holder.Transform.SetParent(view.Transform, false);
        holder.AddComponent<UIRect>();
        var content = new SceneObject("Content");
        content.Transform.SetParent(holder.Transform, false);
        content.AddComponent<UIRect>().SizeDelta = new Vector2(width, height);

        var mode = content.AddComponent<SizeToDragMode>();

        Assert.Same(scroll, mode.scrollRect);
        Assert.Equal(horizontal, scroll.Horizontal);
        Assert.Equal(vertical, scroll.Vertical);
    }

    [Fact]
    public void The_check_follows_a_size_change_and_without_a_scroll_view_logs_one_line()
    {
        var view = new SceneObject("View");
        view.AddComponent<UIRect>().SizeDelta = new Vector2(400f, 800f);
        // The layout pass that reports size changes runs over canvases; a root canvas spans the screen.
        view.AddComponent<Canvas>();
        var scroll = view.AddComponent<UIScrollView>();
        var content = new SceneObject("Content");
        content.Transform.SetParent(view.Transform, false);
        var rect = content.AddComponent<UIRect>();
        rect.SizeDelta = new Vector2(100f, 100f);
        content.AddComponent<SizeToDragMode>();
        _host.Step();
        Assert.False(scroll.Horizontal);

        // The view is now as wide as the screen, not 400, so the content must be wider than
        // Screen.Width to overflow; 100 more does it.
        rect.SizeDelta = new Vector2(Screen.Width + 100f, 100f);
        _host.Step();
        Assert.True(scroll.Horizontal);

        var alone = new SceneObject("Alone");
        alone.AddComponent<UIRect>();
        alone.AddComponent<SizeToDragMode>().CheckSize();
        // The log is read for the whole test, so adding the component and calling CheckSize
        // together may produce one such line and no more.
        Assert.Single(_log.Messages, m => m.EndsWith(" scrollRect is null", StringComparison.Ordinal));
    }
}
