/*
 * Checks buttons, sliders and scroll views by feeding pointer input into a 1000 x 2000 UI scene.
 * Helpers build each control under the shared root canvas, and Tap or the host's Drag sends the
 * presses and releases. The tests then read click counters, tints, values and rectangles. Expected
 * numbers follow from the fixed layout in the helpers, so changing a position or size there also
 * changes the assertions.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ControlTests : IDisposable
{
    /// <summary>
    /// The middle of the rectangle made by Button, which spans 100 to 300 on both axes.
    /// </summary>
    private static readonly Vector2 OnButton = new(200f, 200f);
    private readonly UIScene _scene = new(1000, 2000);
    private readonly Canvas _root;

    public ControlTests() => _root = _scene.Root();

    public void Dispose() => _scene.Dispose();

    private UIButton Button(Component parent, out int[] clicks)
    {
        var image = UIScene.Image("Button", parent, new Vector2(100f, 100f), new Vector2(200f, 200f));
        var button = image.Owner.AddComponent<UIButton>();
        // A lambda cannot capture an out parameter, so the count lives in a one-element array that
        // the listener and the caller share.
        var counter = new int[1];
        button.OnClick.AddListener(() => counter[0]++);
        clicks = counter;
        return button;
    }

    /// <summary>
    /// A click needs a press and a release, so both are sent at the same point.
    /// </summary>
    private void Tap(Vector2 at)
    {
        _scene.Pointer(at, true);
        _scene.Pointer(at, false);
    }

    [Fact]
    public void A_button_clicks_only_while_interactable()
    {
        var panel = UIScene.Rect("Panel", _root, Vector2.Zero, Vector2.One, Vector2.Zero);
        var group = panel.Owner.AddComponent<UICanvasGroup>();
        var button = Button(panel, out var clicks);

        Tap(OnButton);
        Assert.Equal(1, clicks[0]);

        button.Interactable = false;
        Tap(OnButton);
        // The count stays at 1 through the blocked taps that follow, so a click that was merely
        // delayed would show up too.
        Assert.Equal(1, clicks[0]);

        button.Interactable = true;
        group.Interactable = false;
        Tap(OnButton);
        Assert.Equal(1, clicks[0]);
        // The button's own flag is true here; IsInteractable is false because the group above it
        // is off.
        Assert.False(button.IsInteractable);

        group.Interactable = true;
        Tap(OnButton);
        Assert.Equal(2, clicks[0]);
    }

    [Fact]
    public void A_non_interactable_panel_still_blocks_the_button_under_it()
    {
        Button(_root, out var clicks);
        // The cover is added after the button and so lies over it. Switching off its interaction
        // must not make it transparent to taps.
        var cover = UIScene.FullImage("Cover", _root);
        cover.Owner.AddComponent<UICanvasGroup>().Interactable = false;

        Tap(OnButton);
        Assert.Equal(0, clicks[0]);
    }

    [Fact]
    public void A_screen_mask_stops_taps_and_lifting_it_lets_them_through()
    {
        var panel = UIScene.Rect("Panel", _root, Vector2.Zero, Vector2.One, Vector2.Zero);
        Button(panel, out var clicks);
        var mask = UIScene.Rect("__screenmask", panel, Vector2.Zero, Vector2.One, Vector2.Zero).Owner;
        // An empty graphic adds nothing to the draw list but still catches the pointer, which lets
        // it work as an invisible mask.
        mask.AddComponent<UIEmptyGraphic>();

        Tap(OnButton);
        Assert.Equal(0, clicks[0]);

        mask.SetActive(false);
        Tap(OnButton);
        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void The_button_tints_its_graphic_by_state()
    {
        var button = Button(_root, out _);
        var graphic = button.Owner.GetComponent<UIImage>()!;
        _scene.Host.Step();
        Assert.Equal(button.NormalTint, graphic.Tint);

        _scene.Pointer(OnButton, true);
        // The tint changes with the pointer event itself; no frame is stepped between the press
        // and this check.
        Assert.Equal(button.PressedTint, graphic.Tint);

        // The pointer is still down but has left the button, so the pressed tint must go before
        // the release.
        _scene.Pointer(new Vector2(900f, 1900f), true);
        Assert.Equal(button.NormalTint, graphic.Tint);

        _scene.Pointer(new Vector2(900f, 1900f), false);
        button.Interactable = false;
        _scene.Host.Step();
        Assert.Equal(button.DisabledTint, graphic.Tint);
    }

    [Fact]
    public void A_listener_removed_during_a_click_still_runs_that_time_only()
    {
        var button = Button(_root, out var clicks);
        var once = 0;
        void Once()
        {
            once++;
            // The listener removes itself while OnClick is calling its listeners. That must
            // neither skip the counter listener nor run Once on the second tap.
            button.OnClick.RemoveListener(Once);
        }
        button.OnClick.AddListener(Once);

        Tap(OnButton);
        Tap(OnButton);

        Assert.Equal(1, once);
        Assert.Equal(2, clicks[0]);
    }

    /// <summary>
    /// The track spans x 100 to 500 and y 500 to 540. The fill area and fill stretch over it, so
    /// the fill's anchors are direct fractions of the track.
    /// </summary>
    private UISlider Slider(SliderDirection direction, out UIRect fill)
    {
        var track = UIScene.Rect("Slider", _root, Vector2.Zero, Vector2.Zero, new Vector2(400f, 40f), new Vector2(100f, 500f), Vector2.Zero);
        var slider = track.Owner.AddComponent<UISlider>();
        var area = UIScene.Rect("Fill Area", track, Vector2.Zero, Vector2.One, Vector2.Zero);
        fill = UIScene.Rect("Fill", area, Vector2.Zero, Vector2.One, Vector2.Zero);
        fill.Owner.AddComponent<UIImage>();
        slider.FillRect = fill;
        slider.Direction = direction;
        return slider;
    }

    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0.25f, 100f, 500f, 200f, 540f)]
    [InlineData(SliderDirection.RightToLeft, 0.25f, 400f, 500f, 500f, 540f)]
    [InlineData(SliderDirection.BottomToTop, 0.5f, 100f, 500f, 500f, 520f)]
    [InlineData(SliderDirection.TopToBottom, 0.5f, 100f, 520f, 500f, 540f)]
    public void The_fill_rectangle_follows_the_value(SliderDirection direction, float value, float minX, float minY, float maxX, float maxY)
    {
        var slider = Slider(direction, out var fill);
        slider.Value = value;

        Span<Vector3> corners = stackalloc Vector3[4];
        fill.GetWorldCorners(corners);
        // A value of 0.25 covers 100 of the 400 units: 100 to 200 from the left, or 400 to 500
        // from the right. Vertical directions divide the height of 40 instead.
        Assert.Equal(minX, corners[0].X, 3);
        Assert.Equal(minY, corners[0].Y, 3);
        Assert.Equal(maxX, corners[2].X, 3);
        Assert.Equal(maxY, corners[2].Y, 3);
    }

    [Fact]
    public void Values_are_clamped_rounded_and_reported_once_per_change()
    {
        var slider = Slider(SliderDirection.LeftToRight, out var fill);
        var reported = new List<float>();
        slider.OnValueChanged.AddListener(reported.Add);
        slider.MaxValue = 100f;

        slider.Value = 50f;
        slider.Value = 50f;
        slider.Value = 250f;
        slider.WholeNumbers = true;
        slider.Value = 12.6f;
        slider.SetValueSilently(40f);

        // The repeated 50 is not reported, 250 is clamped to 100, 12.6 is rounded to 13, and the
        // silent change to 40 is left out although the fill follows it.
        Assert.Equal(new[] { 50f, 100f, 13f }, reported);
        Assert.Equal(40f, slider.Value);
        Assert.Equal(0.4f, fill.AnchorMax.X, 5);
        Assert.Equal(0.4f, slider.NormalizedValue, 5);
    }

    [Fact]
    public void Pressing_and_dragging_set_the_value_only_while_interactable()
    {
        var slider = Slider(SliderDirection.LeftToRight, out _);

        _scene.Pointer(new Vector2(200f, 520f), true);
        // The value is the pointer's place along the track: (200 - 100) / 400 = 0.25.
        Assert.Equal(0.25f, slider.Value, 4);
        _scene.Pointer(new Vector2(400f, 520f), true);
        Assert.Equal(0.75f, slider.Value, 4);
        // x 700 lies beyond the track's end at 500, so the value is clamped to 1. The release
        // position counts as well.
        _scene.Pointer(new Vector2(700f, 520f), false);
        Assert.Equal(1f, slider.Value, 4);

        slider.Interactable = false;
        _scene.Pointer(new Vector2(200f, 520f), true);
        _scene.Pointer(new Vector2(200f, 520f), false);
        Assert.Equal(1f, slider.Value, 4);
    }

    private UIScrollView ScrollView(out UIRect content)
    {
        var view = UIScene.Rect("Scroll", _root, Vector2.Zero, Vector2.Zero, new Vector2(400f, 400f), new Vector2(100f, 100f), Vector2.Zero);
        view.Owner.AddComponent<UIRectClip>();
        view.Owner.AddComponent<UIImage>();
        var scroll = view.Owner.AddComponent<UIScrollView>();
        // The content is as wide as the view, 1000 high, and hangs from the view's top edge. An
        // anchored Y of 0 therefore shows its top, and a positive Y scrolls down through it.
        content = UIScene.Rect("Content", view, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 1000f), Vector2.Zero, new Vector2(0.5f, 1f));
        scroll.Content = content;
        return scroll;
    }

    [Fact]
    public void A_scroll_view_drags_its_content_along_allowed_axes_within_bounds()
    {
        var scroll = ScrollView(out var content);
        scroll.Horizontal = false;

        _scene.Host.Drag(new Vector2(300f, 200f), new Vector2(350f, 350f), 5);
        // The drag also moves 50 sideways, which must be dropped because Horizontal is off.
        Assert.Equal(0f, content.AnchoredPosition.X, 3);
        Assert.Equal(150f, content.AnchoredPosition.Y, 3);

        // Content 1000 high in a 400 high view can move up by 600 at most, and never down.
        _scene.Host.Drag(new Vector2(300f, 120f), new Vector2(300f, 480f), 6);
        Assert.Equal(510f, content.AnchoredPosition.Y, 3);
        _scene.Host.Drag(new Vector2(300f, 120f), new Vector2(300f, 480f), 6);
        // 510 + 360 would be 870, which is cut to the limit of 600.
        Assert.Equal(600f, content.AnchoredPosition.Y, 3);
        _scene.Host.Drag(new Vector2(300f, 480f), new Vector2(300f, 120f), 6);
        // Two drags of 360 down exceed the 600 scrolled, so the content must stop at 0.
        _scene.Host.Drag(new Vector2(300f, 480f), new Vector2(300f, 120f), 6);
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_button_inside_a_scroll_view_is_not_clicked_by_a_drag()
    {
        var scroll = ScrollView(out var content);
        // The content's bottom edge is 500 below the view's: the item shows between y 200 and 300.
        var button = UIScene.Image("Item", content, new Vector2(0f, 700f), new Vector2(400f, 100f)).Owner.AddComponent<UIButton>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // The item moves up with the pointer, so press and release both land on it. Only the drag
        // itself can prevent the click.
        _scene.Host.Drag(new Vector2(300f, 250f), new Vector2(300f, 350f), 4);
        Assert.Equal(0, clicks);
        Assert.Equal(100f, content.AnchoredPosition.Y, 3);
        Assert.False(scroll.IsDragging);

        // After the scroll the item spans y 300 to 400, so this tap hits it only at its new place.
        Tap(new Vector2(300f, 350f));
        Assert.Equal(1, clicks);
    }
}
