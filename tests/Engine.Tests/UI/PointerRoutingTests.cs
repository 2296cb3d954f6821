/*
 * Checks which object receives each pointer event and in what order. A test places images on a
 * 1000 x 2000 root canvas, adds recorders that write "object.event" into one shared journal, and
 * plays a pointer through At as a series of positions with the button up or down. The journal is
 * then compared as a whole, so a missing, extra or misplaced event fails the test. Together the
 * tests cover clicks, hover, drags, bubbling to ancestors, failing handlers and the data the event
 * carries.
 */
using System.Numerics;
using Engine.Logging;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class PointerRoutingTests : IDisposable
{
    /// <summary>
    /// The middle of the image most tests call A, which covers 100 to 300 on both axes. OnB is the
    /// middle of B, from 600 to 800 across, and Nowhere lies outside the images of the tests that
    /// use it.
    /// </summary>
    private static readonly Vector2 OnA = new(200f, 200f);
    private static readonly Vector2 OnB = new(700f, 200f);
    private static readonly Vector2 Nowhere = new(500f, 1500f);
    private readonly UIScene _scene = new(1000, 2000);
    /// <summary>
    /// Shared by the recorders of a test, so the order of events between objects can be checked
    /// too.
    /// </summary>
    private readonly List<string> _journal = new();
    private readonly Canvas _root;

    public PointerRoutingTests() => _root = _scene.Root();

    public void Dispose() => _scene.Dispose();

    private T Recorded<T>(string name, Component parent, Vector2 position, Vector2 size) where T : ScriptComponent, new()
    {
        var image = UIScene.Image(name, parent, position, size);
        var recorder = image.Owner.AddComponent<T>();
        // T has no common journal property to set, so each recorder type needs its own case here.
        // A type without one would compile, but its events would not reach the shared journal.
        switch (recorder)
        {
            case PointerRecorder p:
                p.Journal = _journal;
                break;
            case PressOnlyRecorder p:
                p.Journal = _journal;
                break;
        }
        return recorder;
    }

    private void At(Vector2 position, bool down) => _scene.Pointer(position, down);

    /// <summary>
    /// Drops enter and exit, for tests where hover changes would hide the order of the other
    /// events.
    /// </summary>
    private IEnumerable<string> WithoutHover() => _journal.Where(j => !j.EndsWith(".enter") && !j.EndsWith(".exit"));

    [Fact]
    public void Press_and_release_on_one_object_click_it()
    {
        Recorded<PressOnlyRecorder>("A", _root, new Vector2(100f, 100f), new Vector2(200f, 200f));

        // Hovers first with the button up, so enter comes from a sample of its own. Where a test
        // starts with the button down, one sample gives both enter and press.
        At(OnA, false);
        At(OnA, true);
        At(OnA, false);

        Assert.Equal(new[] { "A.enter", "A.press", "A.release", "A.click" }, _journal);
    }

    [Fact]
    public void Release_elsewhere_goes_to_the_pressed_object_without_a_click()
    {
        Recorded<PressOnlyRecorder>("A", _root, new Vector2(100f, 100f), new Vector2(200f, 200f));
        Recorded<PressOnlyRecorder>("B", _root, new Vector2(600f, 100f), new Vector2(200f, 200f));

        At(OnA, true);
        // Moving with the button held still changes the hover, but the press stays with A. B hears
        // neither the release nor a click.
        At(OnB, true);
        At(OnB, false);

        Assert.Equal(new[] { "A.enter", "A.press", "A.exit", "B.enter", "A.release" }, _journal);
    }

    [Fact]
    public void Coming_back_before_the_release_still_clicks()
    {
        Recorded<PressOnlyRecorder>("A", _root, new Vector2(100f, 100f), new Vector2(200f, 200f));

        At(OnA, true);
        At(Nowhere, true);
        // What counts for the click is where the release happens, not whether the pointer stayed
        // on the object in between.
        At(OnA, true);
        At(OnA, false);

        Assert.Equal(new[] { "A.enter", "A.press", "A.exit", "A.enter", "A.release", "A.click" }, _journal);
    }

    [Fact]
    public void A_press_on_nothing_released_over_an_object_does_nothing_to_it()
    {
        Recorded<PressOnlyRecorder>("A", _root, new Vector2(100f, 100f), new Vector2(200f, 200f));

        At(Nowhere, true);
        // The press belongs to no object, so sliding onto A with the button down gives it an enter
        // and nothing more.
        At(OnA, true);
        At(OnA, false);

        Assert.Equal(new[] { "A.enter" }, _journal);
    }

    [Fact]
    public void Enter_and_exit_follow_the_hovered_object_and_its_ancestors()
    {
        var parent = Recorded<PressOnlyRecorder>("P", _root, new Vector2(100f, 100f), new Vector2(400f, 400f));
        // The position is relative to the parent: C covers 300 to 400 on the window, so (150, 150)
        // hits P alone and (350, 350) hits C.
        Recorded<PressOnlyRecorder>("C", parent, new Vector2(200f, 200f), new Vector2(100f, 100f));

        At(new Vector2(150f, 150f), false);
        At(new Vector2(350f, 350f), false);
        At(new Vector2(150f, 150f), false);
        At(Nowhere, false);

        // P stays entered while the pointer is over its child: there is no P.exit on the way into
        // C and no second P.enter on the way out.
        Assert.Equal(new[] { "P.enter", "C.enter", "C.exit", "P.exit" }, _journal);
        Assert.Null(_scene.UI.Pointer.HoveredObject);
    }

    [Fact]
    public void A_press_moved_past_the_threshold_becomes_a_drag_and_still_clicks_its_own_object()
    {
        var d = Recorded<PointerRecorder>("D", _root, new Vector2(100f, 100f), new Vector2(200f, 200f));

        At(OnA, true);
        // Five pixels are within the drag threshold, so nothing is added to the journal yet.
        At(OnA + new Vector2(5f, 0f), true);
        Assert.Equal(new[] { "D.enter", "D.press" }, _journal);

        // Passing the threshold gives begin and the first drag in one sample. The move to 60 gives
        // the second, and the repeated position gives none.
        At(OnA + new Vector2(30f, 0f), true);
        At(OnA + new Vector2(60f, 0f), true);
        At(OnA + new Vector2(60f, 0f), true);
        At(OnA + new Vector2(60f, 0f), false);

        Assert.Equal(new[] { "D.enter", "D.press", "D.begin", "D.drag", "D.drag", "D.release", "D.click", "D.end" }, _journal);
        // The release is still over D (x is 260, its edge 300), so it clicks. The click comes
        // before the end of the drag, and the event still reports dragging.
        Assert.True(d.ClickWhileDragging);
    }

    [Fact]
    public void A_drag_taken_by_a_parent_releases_the_pressed_child_and_cancels_its_click()
    {
        var list = Recorded<PointerRecorder>("List", _root, new Vector2(0f, 0f), new Vector2(1000f, 1000f));
        // Item's recorder takes no drag events, so the drag goes up to List. From then on the
        // press is over for Item: it gets its release before List.begin, and no click although the
        // pointer comes back to it.
        Recorded<PressOnlyRecorder>("Item", list, new Vector2(100f, 100f), new Vector2(200f, 200f));

        At(OnA, true);
        At(OnA + new Vector2(0f, 50f), true);
        At(OnA, false);

        Assert.Equal(new[] { "Item.press", "Item.release", "List.begin", "List.drag", "List.drag", "List.end" }, WithoutHover());
    }

    [Fact]
    public void Events_bubble_to_the_first_ancestor_with_a_handler()
    {
        // Stretched over the whole canvas but without an image, so it is the Picture inside it
        // that gets hit. The events then climb to the handler.
        var handler = UIScene.Rect("Handler", _root, Vector2.Zero, Vector2.One, Vector2.Zero);
        handler.Owner.AddComponent<PressOnlyRecorder>().Journal = _journal;
        UIScene.Image("Picture", handler, new Vector2(100f, 100f), new Vector2(200f, 200f));

        At(OnA, true);
        At(OnA, false);

        Assert.Equal(new[] { "Handler.enter", "Handler.press", "Handler.release", "Handler.click" }, _journal);
        // PressHit keeps the object that was really hit, the Picture, and not the ancestor that
        // handled the press. That is why the test steps up to its parent.
        Assert.Equal("Handler", _scene.UI.Pointer.Event.PressHit.Object!.Transform.Parent!.Owner.Name);
    }

    [Fact]
    public void Presses_arrive_before_the_frame_callbacks_of_the_same_frame()
    {
        var a = Recorded<PressOnlyRecorder>("A", _root, new Vector2(100f, 100f), new Vector2(200f, 200f));
        // Runs a frame before the press, so the recorder is already in the loop when the press
        // comes.
        _scene.Host.Step();

        At(OnA, true);

        // Without this check, two fields still at zero would pass the comparison below.
        Assert.True(a.PressFrame > 0);
        Assert.Equal(a.PressFrame, a.SeenInFrame);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_on_the_object_still_run()
    {
        var a = Recorded<PressOnlyRecorder>("A", _root, new Vector2(100f, 100f), new Vector2(200f, 200f));
        a.Owner.AddComponent<ThrowingClick>();
        // Stands behind the throwing component on the same object, so its click shows that the
        // exception did not end the round. It is added directly, not through Recorded, and so
        // needs the journal set by hand.
        var after = a.Owner.AddComponent<PressOnlyRecorder>();
        after.Journal = _journal;
        var exceptions = 0;
        // Counts logged exceptions alone. Interlocked keeps the count right even if the log calls
        // back from another thread.
        void Count(string message, string stack, LogSeverity severity)
        {
            if (severity == LogSeverity.Exception)
                Interlocked.Increment(ref exceptions);
        }
        var listening = EngineLog.Listen(Count);
        try
        {
            At(OnA, true);
            At(OnA, false);
        }
        finally
        {
            // Ends the listening even if a step above throws, so the callback does not stay
            // registered for later tests.
            listening.Dispose();
        }

        // Both recorders write under the name of their shared object, so two equal entries mean
        // that each of them ran.
        Assert.Equal(2, _journal.Count(j => j == "A.click"));
        Assert.Equal(1, exceptions);
    }

    [Fact]
    public void Event_data_carries_positions_delta_and_hits()
    {
        Recorded<PressOnlyRecorder>("A", _root, new Vector2(100f, 100f), new Vector2(200f, 200f));
        Recorded<PressOnlyRecorder>("B", _root, new Vector2(600f, 100f), new Vector2(200f, 200f));
        // Fetched once, before the first sample, and read after later ones: the router keeps
        // updating this same event object.
        var e = _scene.UI.Pointer.Event;

        At(OnA, false);
        At(OnA, true);
        Assert.Equal("A", e.PressedObject!.Name);
        At(OnB, true);

        Assert.Equal(OnB, e.Position);
        // The delta is measured from the previous sample, here (500, 0), while the press position
        // and press hit stay at A.
        Assert.Equal(OnB - OnA, e.Delta);
        Assert.Equal(OnA, e.PressPosition);
        Assert.Equal("A", e.PressHit.Object!.Name);
        Assert.Equal("B", e.CurrentHit.Object!.Name);
        Assert.Same(_root, e.PressHit.Canvas);
        Assert.True(e.IsDown);
    }

    [Fact]
    public void Listeners_of_a_drawing_area_hear_hover_press_and_the_release_outside_it()
    {
        var area = UIScene.Image("Area", _root, new Vector2(100f, 100f), new Vector2(200f, 200f)).Owner.AddComponent<UIPointerEvents>();
        area.Enter.AddListener(_ => _journal.Add("enter"));
        area.Exit.AddListener(_ => _journal.Add("exit"));
        area.Press.AddListener(e => _journal.Add($"press {e.Position.X}"));
        area.Release.AddListener(e => _journal.Add($"release {e.Position.X}"));
        area.Click.AddListener(_ => _journal.Add("click"));

        At(OnA, true);
        // Moves inside the area with the button down. None of the listeners hears this, so nothing
        // is written.
        At(OnA + new Vector2(50f, 0f), true);
        At(OnB, true);
        At(OnB, false);

        // The release at x = 700 is heard although the area ends at 300. A drawing area can thus
        // end its stroke, and no click follows.
        Assert.Equal(new[] { "enter", "press 200", "exit", "release 700" }, _journal);
    }

    private sealed class ThrowingClick : Component, IPointerClick
    {
        public void OnPointerClick(PointerEvent e) => throw new InvalidOperationException("handler failure");
    }
}
