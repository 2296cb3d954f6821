/*
 * Plays whole races frame by frame and checks that the screen rectangles of the overlays stay
 * apart. The UI parts are looked up once through Part, after the game panel has opened; then each
 * frame OverlayLayout.ScreenRect measures them and AssertApart compares every pair with Overlap.
 * Counters gathered along the way prove at the end that the race was long enough and the tags
 * visible, so the test cannot pass on an empty screen. A separate test calls
 * OverlayLayout.SlideDown directly with a huge coordinate.
 */
using Engine;
using Engine.UI;
using Game.Flow;
using Game.Tests.Support;
using Game.Runners;
using Game.UI;

namespace Game.Tests.UI;

/// <summary>
/// Every frame of whole races on several levels: the runners' name tags, the HUD boxes, the rival's banner and
/// each progress bar's label and knob, as drawn, never overlap one another.
/// </summary>
public sealed class OverlayApartTests
{
    [Theory]
    [InlineData(1, "small-circle")]
    [InlineData(10, "circle")]
    [InlineData(19, "tall")]
    [InlineData(30, "tall")]
    [InlineData(5, "tall")]
    public void No_two_overlays_meet_in_any_frame_of_a_race(int level, string stroke)
    {
        using var game = new PanelGame(level);
        var player = game.Manager.gameScene!.Owner.GetComponentInChildren<PlayerInput>()!;
        var shape = CanonicalStrokes.Shape(stroke, GameDataManager.instance.gameData!.springSpace);
        // The shape goes straight to the runner instead of being drawn with the pointer, so the
        // game panel has to be awaited before its parts can be looked up.
        player.UpdateSpringData(shape.Points, shape.Forward, shape.Up);
        Assert.True(game.Host.RunUntil(() => game.GamePanel != null, 10), "the game panel did not open");
        var panel = game.GamePanel!;
        var layout = new OverlayLayout();
        (string Name, UIRect Rect)[] movable =
        [
            ("You tag", Part(panel.playerTag!, "Label")),
            ("Rival tag", Part(panel.aiTag!, "Label")),
        ];
        (string Name, UIRect Rect)[] boxes =
        [
            ("level bar", Part(panel.Transform, "Top")),
            ("gold counter", Part(panel.Transform, "Gold")),
            ("rival banner", panel.rivalBanner!.GetComponent<UIRect>()!),
        ];
        (string Name, UIRect Rect)[] bar =
        [
            ("YOU label", Part(panel.Transform, "Top/PlayerSlider/Label")),
            ("player knob", Part(panel.Transform, "Top/PlayerSlider/Handle Area/Handle")),
            ("RIVAL label", Part(panel.Transform, "Top/AISlider/Label")),
            ("rival knob", Part(panel.Transform, "Top/AISlider/Handle Area/Handle")),
        ];

        var frames = 0;
        var bothTagsShown = 0;
        var bannerShown = false;
        while (game.State == GameState.Playing && frames < (int)(Race.MaxRaceSeconds / PanelGame.FrameTime))
        {
            game.Host.Step();
            frames++;
            // The step just made may have ended the race or destroyed the panel, so its rectangles
            // must not be measured any more. That last frame is counted but not checked.
            if (game.State != GameState.Playing || !panel.Owner.IsLive())
                break;
            // A null rectangle means the overlay is not shown this frame; it is left out rather
            // than treated as an error.
            var shown = new List<(string Name, Rect Rect)>();
            foreach (var (name, rect) in movable.Concat(boxes))
                if (layout.ScreenRect(rect) is { } r)
                    shown.Add((name, r));
            AssertApart(shown, frames, level);
            // These parts lie inside Top, which is itself one of the boxes above, so they are
            // compared only with each other. Unlike the tags, they must be visible throughout: a
            // missing one throws.
            var labels = new List<(string Name, Rect Rect)>();
            foreach (var (name, rect) in bar)
                labels.Add((name, layout.ScreenRect(rect) ?? throw new InvalidOperationException($"{name} is not shown")));
            AssertApart(labels, frames, level);

            if (layout.ScreenRect(movable[0].Rect) is not null && layout.ScreenRect(movable[1].Rect) is not null)
                bothTagsShown++;
            bannerShown |= panel.rivalBanner.ActiveInHierarchy;
        }
        Assert.True(frames > 200, $"level {level}: the race lasted only {frames} frames");
        // Integer division: of 401 frames, at least 201 must have shown both tags.
        Assert.True(bothTagsShown > frames / 2, $"level {level}: both tags were shown in only {bothTagsShown} of {frames} frames");
        if (level == 10)
            Assert.True(bannerShown, "level 10: the rival's banner never showed, so it was never checked");
    }

    [Fact]
    public void A_tag_projected_far_off_screen_stops_sliding()
    {
        // At this height one float step is wider than the gap, so each slide lands where it started.
        var far = new Rect(0f, 3e8f, 100f, 50f);
        // The tag starts exactly on top of what is placed. Floats near 3e8 are 32 apart, so a drop
        // by the height of 50 can still be represented.
        var placed = new List<Rect> { far };
        var rect = OverlayLayout.SlideDown(far, placed);
        Assert.True(rect.Y < far.Y, $"the tag did not move below what it met: {rect}");
    }

    private static void AssertApart(List<(string Name, Rect Rect)> shown, int frame, int level)
    {
        // Starting j after i tests each pair once and never a rectangle against itself: five
        // overlays give ten pairs.
        for (var i = 0; i < shown.Count; i++)
            for (var j = i + 1; j < shown.Count; j++)
                Assert.False(Overlap(shown[i].Rect, shown[j].Rect),
                    $"level {level}, frame {frame}: {shown[i].Name} {shown[i].Rect} meets {shown[j].Name} {shown[j].Rect}");
    }

    /// <summary>
    /// Strict comparisons let edges meet: spans 0 to 10 and 10 to 20 do not overlap, because 10
    /// &lt; 10 is false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    private static UIRect Part(Transform from, string path) =>
        from.Find(path)?.Owner.GetComponent<UIRect>() ?? throw new InvalidOperationException($"no UI part {path}");
}
