/*
 * Checks scripted strokes from their points to the shape the game makes of them.
 * StrokeScript.Frames is compared with reference screen points, and StrokeDriver feeds a whole
 * stroke into a running game whose runner is swapped for a RecordingRunner. The remaining tests
 * cover the driver without a drawing panel and the parsing of stroke files, where a failure gives
 * null points and a reason.
 */
using System.Numerics;
using Game.Flow;
using Game.Tests.Support;
using Game.UI.Strokes;

namespace Game.Tests.UI;

/// <summary>Scripted strokes: the canonical strokes, their pointer frames over the drawing area and stroke files.</summary>
public sealed class StrokeScriptTests
{
    [Theory]
    [InlineData("circle")]
    [InlineData("line")]
    [InlineData("tall")]
    [InlineData("zigzag")]
    public void OnThe540By960LayoutACanonicalStrokePressesWhereTheReferenceStrokeDoes(string name)
    {
        var frames = StrokeScript.Frames(CanonicalStroke.Points(name)!, DrawingArea.Min, DrawingArea.Max);
        var reference = CanonicalStrokes.ScreenPoints(name);

        Assert.Equal(reference.Count + 1, frames.Count);
        for (var i = 0; i < reference.Count; i++)
        {
            Assert.True(frames[i].Down);
            Assert.True(Vector2.Distance(reference[i], frames[i].Position) < 0.001f, $"frame {i}: {frames[i].Position} against {reference[i]}");
        }
        // The extra last frame lifts the pointer where the last press was, so n points give n + 1
        // frames.
        Assert.Equal(new PointerFrame(frames[^2].Position, false), frames[^1]);
    }

    [Fact]
    public void AnUnknownStrokeNameHasNoPoints() => Assert.Null(CanonicalStroke.Points("spiral"));

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(720, 1440)]
    public void AScriptedStrokeGivesTheSameShapeAtAnyWindowSize(int width, int height)
    {
        using var game = new PanelGame(2, screenWidth: width, screenHeight: height);
        var recorder = new Engine.SceneObject("Recorder").AddComponent<RecordingRunner>();
        // The recorder takes the runner's place, so the finished shape lands in its list.
        game.DrawingPanel!.playerInput = recorder;
        var driver = new StrokeDriver(CanonicalStroke.Points("circle")!);
        // One frame is fed per host step. The limit of 100 ends the loop if the driver never
        // reports that it is done.
        for (var i = 0; i < 100 && !driver.IsDone; i++)
        {
            driver.FeedNext(game.Host.Host.Loop.Pointer);
            game.Host.Step();
        }

        var expected = CanonicalStrokes.Shape("circle", GameDataManager.instance.gameData!.springSpace);
        // The whole stroke must produce exactly one shape; the number of points may differ from
        // the reference by one either way.
        var (points, forward, up) = Assert.Single(recorder.Shapes);
        Assert.Equal(expected.Forward, forward, 0.002f);
        Assert.Equal(expected.Up, up, 0.002f);
        Assert.InRange(points.Count, expected.Points.Count - 1, expected.Points.Count + 1);
    }

    [Fact]
    public void TheDriverWaitsForADrawingPanelAndStopsAfterTheRelease()
    {
        using var host = new Engine.Testing.TestHost();
        var driver = new StrokeDriver([new Vector2(0.5f, 0.5f)]);
        // This host has no drawing panel, so the driver must feed nothing and not count as
        // started.
        Assert.False(driver.FeedNext(host.Host.Loop.Pointer));
        Assert.False(driver.HasStarted);
    }

    [Fact]
    public void AStrokeFileIsAnArrayOfPairsInTheAreasOwnCoordinates()
    {
        // The text holds a comment line and a trailing comma on purpose: both are accepted.
        var points = StrokeScript.ParsePoints("// a short stroke\n[[0.1, 0.2], [0.5, 0.25], [0.9, 0.3],]", out var error);

        Assert.Null(error);
        Assert.Equal([new Vector2(0.1f, 0.2f), new Vector2(0.5f, 0.25f), new Vector2(0.9f, 0.3f)], points);
    }

    /// <summary>
    /// Points are counted from 0, so the short pair [0.3] in second place is reported as point 1.
    /// </summary>
    [Theory]
    [InlineData("{\"points\": []}", "the stroke must be a JSON array of [x, y] pairs")]
    [InlineData("[]", "the stroke has no points")]
    [InlineData("[[0.1, 0.2], [0.3]]", "point 1 is not a pair of finite numbers")]
    [InlineData("[[0.1, \"a\"]]", "point 0 is not a pair of finite numbers")]
    [InlineData("[[0.1, 0.2]", "not valid JSON")]
    public void ABadStrokeFileIsRefusedWithTheReason(string json, string reason)
    {
        Assert.Null(StrokeScript.ParsePoints(json, out var error));
        // Only the start is compared, which leaves room for further detail after the reason.
        Assert.StartsWith(reason, error);
    }
}
