/*
 * Checks the list of overlay drawers: they run by ascending order number, ties run as added, an
 * exception from one does not stop the others, and a drawer is listed once however often it is
 * added. Recorder writes its name to a shared log, which shows the order of the calls.
 */
using Engine.Raylib.Overlay;
using Engine.Raylib.Text;

namespace Desktop.Tests.Backend;

public class OverlayDrawersTests
{
    private sealed class Recorder(string name, List<string> log, bool fail = false) : IOverlayDrawer
    {
        public void DrawOverlay(OverlayContext context)
        {
            // Logged before the throw, so a failing drawer still shows up in the expected order.
            log.Add(name);
            if (fail)
                throw new InvalidOperationException("broken drawer");
        }
    }

    [Fact]
    public void Drawers_RunInOrder_EqualOrdersAsAdded_AndAThrowingOneDoesNotStopTheRest()
    {
        var log = new List<string>();
        var drawers = new OverlayDrawers();
        drawers.Add(new Recorder("ui", log), 10);
        drawers.Add(new Recorder("debug", log), 100);
        // Added after "debug" but with the order of "ui", so it must run between the two.
        drawers.Add(new Recorder("broken", log, fail: true), 10);
        drawers.Add(new Recorder("background", log), -5);
        using var fonts = new FontLibrary(Path.GetTempPath());

        drawers.DrawAll(new OverlayContext(fonts));

        Assert.Equal(["background", "ui", "broken", "debug"], log);
    }

    [Fact]
    public void AddingAgain_Moves_AndRemoveTakesOut()
    {
        var log = new List<string>();
        var drawers = new OverlayDrawers();
        var a = new Recorder("a", log);
        drawers.Add(a, 1);
        drawers.Add(new Recorder("b", log), 2);
        // The same instance again: it moves from before "b" to after it and is not drawn twice.
        drawers.Add(a, 3);
        using var fonts = new FontLibrary(Path.GetTempPath());

        drawers.DrawAll(new OverlayContext(fonts));
        Assert.Equal(["b", "a"], log);

        Assert.True(drawers.Remove(a));
        Assert.False(drawers.Remove(a));
        Assert.Equal(1, drawers.Count);
    }
}
