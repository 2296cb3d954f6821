/*
 * Walks one game through hall, race and result on each window size and compares the panels'
 * rectangles in screen pixels. Bounds turns an object into its smallest and largest corner, and
 * the three assert helpers build on it to check for staying on screen, lying inside another object
 * and not overlapping. The steps must run in this order, because each panel opens only after the
 * stage before it.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.UI;

namespace Game.Tests.UI;

/// <summary>The panels' layout on a portrait and a landscape window: everything on screen, nothing overlapping.</summary>
public sealed class PanelLayoutTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void PanelsFitTheWindowWithoutOverlaps(int width, int height)
    {
        using var game = new PanelGame(screenWidth: width, screenHeight: height);
        var area = game.DrawingPanel!.inputImage!.Owner;
        var hall = game.HallPanel!;
        AssertOnScreen(area, hall.goldText!.Owner.Transform.Parent!.Owner);
        // The border has to cover the drawing area exactly; lying somewhere inside it isn't
        // enough.
        AssertInside(area, area.Transform.Find("Border")!.Owner, exact: true);
        AssertInside(area, hall.Owner.Transform.Find("Hint")!.Owner);
        AssertOnScreen(hall.soundBtn!.Owner);
        AssertApart(hall.soundBtn.Owner, hall.goldText.Owner.Transform.Parent!.Owner, area);

        var (amin, amax) = Bounds(area);
        // The stroke is placed by the area's measured bounds, from 20% to 80% of its width and
        // height, so it lands inside on either window. It starts the race and so opens the game
        // panel read next.
        game.Host.Drag(Vector2.Lerp(amin, amax, 0.2f), Vector2.Lerp(amin, amax, 0.8f), 8);
        var panel = game.GamePanel!;
        var top = panel.currentLevelText!.Owner.Transform.Parent!.Parent!.Owner;
        var current = panel.currentLevelText.Owner.Transform.Parent!.Owner;
        var next = panel.nextLevelText!.Owner.Transform.Parent!.Owner;
        AssertOnScreen(top);
        AssertApart(current, panel.playerSlider!.Owner, panel.aiSlider!.Owner, next);
        AssertApart(panel.playerSlider.Owner, panel.aiSlider.Owner);
        AssertApart(top, area);
        var raceGold = panel.goldNumber!.Owner.Transform.Parent!.Owner;
        AssertOnScreen(raceGold);
        AssertApart(raceGold, top, area);

        game.Manager.gameState.Value = Game.Flow.GameState.GameFinish;
        RacePanels.OpenResultPanel(false);
        // Lets the result panel's delay and fade-in pass before its layout is measured.
        game.Host.RunSeconds(1.5f);
        var result = game.FinishPanel!;
        var card = result.tryAgainBtn!.Owner.Transform.Parent!.Owner;
        var gold = result.increaseGoldText!.Owner.Transform.Parent!.Owner;
        AssertOnScreen(card, result.unLuckyImage!);
        AssertInside(card, gold);
        AssertInside(card, result.tryAgainBtn.Owner);
        AssertInside(card, result.nextLevelBtn!.Owner);
        AssertApart(result.unLuckyImage!, gold, result.tryAgainBtn.Owner);
        AssertApart(result.tryAgainBtn.Owner, result.nextLevelBtn.Owner);
    }

    private static (Vector2 Min, Vector2 Max) Bounds(SceneObject obj)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        Assert.True(obj.GetComponent<UIRect>()!.GetScreenCorners(c));
        // Corners 0 and 2 are diagonal opposites. Taking the minimum and maximum of each
        // coordinate gives proper bounds whichever of the two is the lower left.
        return (Vector2.Min(c[0], c[2]), Vector2.Max(c[0], c[2]));
    }

    private static void AssertOnScreen(params SceneObject[] objects)
    {
        foreach (var obj in objects)
        {
            var (min, max) = Bounds(obj);
            // Touching the edge of the screen is allowed, so a panel may fill the window
            // completely.
            Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= Screen.Width && max.Y <= Screen.Height, $"{obj.Name} {min}..{max} leaves the screen");
        }
    }

    private static void AssertInside(SceneObject outer, SceneObject inner, bool exact = false)
    {
        var (omin, omax) = Bounds(outer);
        var (imin, imax) = Bounds(inner);
        // Allows a hundredth of a pixel for rounding in the layout arithmetic.
        const float slack = 0.01f;
        Assert.True(imin.X >= omin.X - slack && imin.Y >= omin.Y - slack && imax.X <= omax.X + slack && imax.Y <= omax.Y + slack,
            $"{inner.Name} {imin}..{imax} is not inside {outer.Name} {omin}..{omax}");
        // Two opposite corners fix an upright rectangle, so matching both means the same position
        // and size.
        if (exact)
            Assert.True(Vector2.Distance(omin, imin) < slack && Vector2.Distance(omax, imax) < slack, $"{inner.Name} does not cover {outer.Name}");
    }

    private static void AssertApart(params SceneObject[] objects)
    {
        for (var i = 0; i < objects.Length; i++)
            for (var j = i + 1; j < objects.Length; j++)
            {
                var (amin, amax) = Bounds(objects[i]);
                var (bmin, bmax) = Bounds(objects[j]);
                // Two rectangles overlap only if they do so on both axes. The comparisons are
                // strict, so a shared edge passes: spans 0 to 10 and 10 to 20 fail 10 < 10 and
                // count as apart.
                var overlap = amin.X < bmax.X && bmin.X < amax.X && amin.Y < bmax.Y && bmin.Y < amax.Y;
                Assert.False(overlap, $"{objects[i].Name} {amin}..{amax} overlaps {objects[j].Name} {bmin}..{bmax}");
            }
    }
}
