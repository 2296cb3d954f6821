/*
 * Each test moves the pointer with PanelGame, in world positions turned into screen positions, and
 * reads the effect in three places: the vertices of the drawn line, the samples in springPath, and
 * the shapes that reach the RecordingRunner on release. The constructor puts that runner in place
 * of the panel's own playerInput, and the race test at the end puts the scene's player back. xUnit
 * creates the class anew for each test, so each has its own game and an empty recorder. OnLevel2
 * is run as a class of its own and therefore creates its own game.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Flow;
using Game.Springs;
using Game.Tests.Support;
using Game.UI;
using Game.UI.Strokes;

namespace Game.Tests.UI;

/// <summary>
/// The drawing panel of the real start scene, driven by real pointer input: sampling, resampling of long
/// jumps, the spring points and coefficients handed over on release, and the finger guide.
/// </summary>
public sealed class DrawingPanelTests : IDisposable
{
    // A point in the middle of the drawing area, in world units of the drawing plane.
    private const float X0 = -1f;
    /// <summary>
    /// Halfway between the area's bottom at -4.6 and its top at -1.6. Starting at x -1 leaves room
    /// for the strokes here, which reach up to 2 units to the right.
    /// </summary>
    private const float Y0 = -3.1f;

    private readonly PanelGame _game;
    private readonly UIGamePlayerInputPanel _panel;
    /// <summary>
    /// Collects each shape the panel hands over, so a test can check both what was sent and that it
    /// was sent just once.
    /// </summary>
    private readonly RecordingRunner _runner;

    public DrawingPanelTests() : this(1)
    {
    }

    private DrawingPanelTests(int level)
    {
        // The game comes first: the panel is found in its scene.
        _game = new PanelGame(level);
        _panel = _game.DrawingPanel!;
        _runner = new SceneObject("Recorder").AddComponent<RecordingRunner>();
        _panel.playerInput = _runner;
    }

    private LineRenderer Line => _panel.inputLineRenderer!;

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TheAreaAndTheUICameraMatchTheCanonicalLayout()
    {
        Assert.True(StrokeScript.TryGetArea(_panel, out var min, out var max));
        Assert.Equal(DrawingArea.Min.X, min.X, 0.01f);
        Assert.Equal(DrawingArea.Min.Y, min.Y, 0.01f);
        Assert.Equal(DrawingArea.Max.X, max.X, 0.01f);
        Assert.Equal(DrawingArea.Max.Y, max.Y, 0.01f);
        Assert.Equal(DrawingArea.WorldHeight, _panel.inputImageUpTf!.Position.Y - _panel.inputImageDownTf!.Position.Y, 0.0001f);
        Assert.Equal(DrawingArea.WorldWidth, _panel.inputImageRightTf!.Position.X - _panel.inputImageLeftTf!.Position.X, 0.0001f);
        // The line lies in a plane one unit from the UI camera along z, and the samples carry that
        // same z.
        Assert.Equal(_panel.uiCamera!.Transform.Position.Z + 1f, _panel.linePosZ);
    }

    [Fact]
    public void AStrokeOfOneSampledPointGivesThatPointAndAFillerWithZeroCoefficients()
    {
        var at = PanelGame.ToScreen(X0, Y0);
        _game.Frame(at, true);
        _game.Frame(at, false);

        // A single sample spans a box of no size, so its direction, its ratio and both
        // coefficients are zero. The second point is added only to the shape handed over;
        // springPath still holds one.
        var (points, forward, up) = Assert.Single(_runner.Shapes);
        Assert.Equal([new SpringPointData(Vector3.Zero, 0f), new SpringPointData(Vector3.Zero, 0f)], points);
        Assert.Equal(0f, forward);
        Assert.Equal(0f, up);
        var sampled = Assert.Single(_panel.springPath);
        Assert.Equal(X0, sampled.X, 0.0001f);
        Assert.Equal(Y0, sampled.Y, 0.0001f);
        Assert.Equal(_panel.linePosZ, sampled.Z);
    }

    [Fact]
    public void ATapWithNoFrameBetweenPressAndReleaseGivesTwoFillersAndNegativeInfiniteCoefficients()
    {
        // The router always runs a frame between a press and its release, so both reach the area's relay here
        // in one go, as a press and release within one frame would.
        var events = _panel.inputImage!.Owner.GetComponent<UIPointerEvents>()!;
        var e = new PointerEvent();
        events.Press.Invoke(e);
        events.Release.Invoke(e);

        // No frame ran while the pointer was down, so nothing was sampled and both points are
        // fillers. The coefficients tell the two cases apart: zero for one sample, negative
        // infinity for none.
        var (points, forward, up) = Assert.Single(_runner.Shapes);
        Assert.Equal([default, default], points);
        Assert.Equal(float.NegativeInfinity, forward);
        Assert.Equal(float.NegativeInfinity, up);
    }

    [Fact]
    public void MovesOf015OrLessAddNothingUntilTheDistanceFromTheLastVertexExceeds015()
    {
        _game.Frame(PanelGame.ToScreen(X0, Y0), true);
        _game.Frame(PanelGame.ToScreen(X0 + 0.1f, Y0), true);
        Assert.Equal(1, Line.PositionCount);
        _game.Frame(PanelGame.ToScreen(X0 + 0.14f, Y0), true);
        Assert.Equal(1, Line.PositionCount);
        // The pointer has moved only 0.06 since the previous frame but is now 0.2 from the last
        // vertex. The new vertex shows that distance is measured from the vertex, not from the
        // last pointer position.
        _game.Frame(PanelGame.ToScreen(X0 + 0.2f, Y0), true);
        Assert.Equal(2, Line.PositionCount);
        Assert.Equal(X0 + 0.2f, Line.GetPosition(1).X, 0.0001f);
    }

    /// <summary>
    /// The counts are the jump divided by 0.15, rounded to the nearest whole number: 0.62 gives
    /// 4.13 and so 4, 0.2 gives 1.33 and so 1, 0.4 gives 2.67 and so 3.
    /// </summary>
    [Theory]
    [InlineData(0.62f, 4)]
    [InlineData(0.2f, 1)]
    [InlineData(0.4f, 3)]
    public void AJumpIsBridgedWithEvenlySpacedVerticesEndingAtTheTarget(float jump, int added)
    {
        _game.Frame(PanelGame.ToScreen(X0, Y0), true);
        _game.Frame(PanelGame.ToScreen(X0 + jump, Y0), true);

        Assert.Equal(1 + added, Line.PositionCount);
        // The spacing is the jump divided by the count, not a fixed 0.15: for 0.62 the four
        // vertices are 0.155 apart, and the last one lands on the pointer.
        for (var k = 1; k <= added; k++)
            Assert.Equal(X0 + jump * k / added, Line.GetPosition(k).X, 0.0001f);
    }

    [Fact]
    public void WithSpringSpace3OnlyEveryThirdVertexIsSampledAndBoundsTheStroke()
    {
        // Set before the press, so that the whole stroke is sampled at this spacing.
        GameDataManager.instance.gameData!.springSpace = 3;
        _game.Frame(PanelGame.ToScreen(X0, Y0), true);
        // 0.9 units: six bridged vertices, so vertices 0 to 6 and samples at 0, 3 and 6.
        _game.Frame(PanelGame.ToScreen(X0 + 0.72f, Y0 + 0.54f), true);
        Assert.Equal(7, Line.PositionCount);
        Assert.Equal(3, _panel.springPath.Count);
        Assert.Equal(Line.GetPosition(3), _panel.springPath[1]);

        _game.Frame(PanelGame.ToScreen(X0 + 0.72f, Y0 + 0.54f), false);
        var (points, forward, up) = Assert.Single(_runner.Shapes);
        Assert.Equal(3, points.Count);
        // The coefficients are the width and height of the box around the samples, as shares of
        // the area's width and height.
        Assert.Equal(0.72f / DrawingArea.WorldWidth, forward, 0.0001f);
        Assert.Equal(0.54f / DrawingArea.WorldHeight, up, 0.0001f);
        // The middle sample is the box's centre: zero direction; the ends point away from it.
        Assert.Equal(Vector3.Zero, points[1].vectorNormalized);
        Assert.True(Vector3.Distance(-points[0].vectorNormalized, points[2].vectorNormalized) < 1e-6f);
        // The ends lie 0.45 from the centre, half of the 0.9 stroke, and the ratio divides that by
        // the area's height even though the stroke is slanted. The direction is (0.36, 0.27) /
        // 0.45 = (0.8, 0.6).
        Assert.Equal(0.45f / DrawingArea.WorldHeight, points[2].highRatio, 0.0001f);
        Assert.True(Vector3.Distance(new Vector3(0.8f, 0.6f, 0f), points[2].vectorNormalized) < 1e-5f);
    }

    [Fact]
    public void WithSpringSpace3ALineOfTwoVerticesHasOneSampledPoint()
    {
        GameDataManager.instance.gameData!.springSpace = 3;
        _game.Frame(PanelGame.ToScreen(X0, Y0), true);
        _game.Frame(PanelGame.ToScreen(X0 + 0.2f, Y0), true);
        _game.Frame(PanelGame.ToScreen(X0 + 0.2f, Y0), false);

        Assert.Equal(2, Line.PositionCount);
        // The vertices have indices 0 and 1, and only index 0 is a multiple of 3. The box is taken
        // around samples, not vertices, so the drawn 0.2 units add nothing to the forward
        // coefficient.
        Assert.Single(_panel.springPath);
        Assert.Equal(0f, _runner.Last.Forward);
    }

    [Fact]
    public void LeavingTheAreaPausesSamplingAndReenteringBridgesTheGap()
    {
        _game.Frame(PanelGame.ToScreen(X0, Y0), true);
        // Above the area (its top is at world y -1.6), where nothing takes the pointer.
        _game.Frame(PanelGame.ToScreen(X0 + 0.3f, 0f), true);
        _game.Frame(PanelGame.ToScreen(X0 + 0.6f, 0.5f), true);
        Assert.False(_panel.isWithinInputImage);
        Assert.Equal(1, Line.PositionCount);

        // The way back in is 0.9 from the last vertex, which gives six new vertices in a straight
        // line. The positions visited outside the area leave no trace.
        _game.Frame(PanelGame.ToScreen(X0 + 0.9f, Y0), true);
        Assert.True(_panel.isWithinInputImage);
        Assert.Equal(7, Line.PositionCount);
        for (var k = 1; k < 7; k++)
            Assert.Equal(0.15f, Line.GetPosition(k).X - Line.GetPosition(k - 1).X, 0.0001f);
        // Leaving the area is not a release, so no shape may have been handed over yet.
        Assert.Empty(_runner.Shapes);

        // Lifting the finger outside the area still finishes the stroke.
        _game.Frame(PanelGame.ToScreen(X0 + 0.9f, 0f), true);
        _game.Frame(PanelGame.ToScreen(X0 + 0.9f, 0f), false);
        Assert.Single(_runner.Shapes);
        Assert.False(_panel.isPointerDown);
    }

    [Fact]
    public void APressClearsTheLastStrokeWhichStaysVisibleUntilThen()
    {
        _game.Host.Drag(PanelGame.ToScreen(X0, Y0), PanelGame.ToScreen(X0 + 1f, Y0), 5);
        var drawn = Line.PositionCount;
        Assert.True(drawn > 1);
        // Frames without a press must leave the finished line alone.
        _game.Host.Step(10);
        Assert.Equal(drawn, Line.PositionCount);

        _game.Frame(PanelGame.ToScreen(X0 + 2f, Y0), true);
        Assert.Equal(1, Line.PositionCount);
        // The old samples go together with the old line; otherwise they would become part of the
        // next shape.
        Assert.Equal([Line.GetPosition(0)], _panel.springPath);
    }

    [Theory]
    [InlineData("circle")]
    [InlineData("line")]
    [InlineData("tall")]
    [InlineData("zigzag")]
    public void ACanonicalStrokeDrawnThroughThePanelGivesTheReferenceShape(string name)
    {
        var driver = new StrokeDriver(CanonicalStroke.Points(name)!);
        // The limit of 200 frames keeps a driver that never finishes from hanging the test. The
        // pointer is fed before each step so that the frame sees the new position.
        for (var i = 0; i < 200 && !driver.IsDone; i++)
        {
            driver.FeedNext(_game.Host.Host.Loop.Pointer);
            _game.Host.Step();
        }

        // The reference uses the game's own spring spacing, so both shapes are sampled at the same
        // vertices and can be compared point by point.
        var expected = CanonicalStrokes.Shape(name, GameDataManager.instance.gameData!.springSpace);
        var (points, forward, up) = Assert.Single(_runner.Shapes);
        Assert.Equal(expected.Forward, forward, 0.0005f);
        Assert.Equal(expected.Up, up, 0.0005f);
        Assert.Equal(expected.Points.Count, points.Count);
        for (var i = 0; i < points.Count; i++)
        {
            Assert.True(Vector3.Distance(expected.Points[i].vectorNormalized, points[i].vectorNormalized) < 0.001f, $"point {i} direction");
            Assert.Equal(expected.Points[i].highRatio, points[i].highRatio, 0.0005f);
        }
    }

    [Fact]
    public void OnLevel1TheFingerDrawsTheGuideUntilTheFirstPress()
    {
        var finger = _panel.fingerImage!.Transform;
        var start = _panel.guideStart!.Position;
        var end = _panel.guideEnd!.Position;
        var trail = GuideTrail();
        Assert.NotNull(trail);

        // At 0.75 seconds the finger is still on its way, so its position has to lie strictly
        // between the two markers.
        _game.Host.RunSeconds(0.75f);
        Assert.InRange(finger.Position.X, start.X + 0.01f, end.X - 0.01f);
        var midway = trail.PositionCount;
        Assert.True(midway > 10);
        // The trail grows at the finger: its newest vertex is where the finger is now.
        Assert.Equal(finger.Position, trail.GetPosition(midway - 1));
        // The guide draws inside the area, from its start marker towards its end marker.
        for (var i = 0; i < midway; i++)
        {
            var at = trail.GetPosition(i);
            Assert.InRange(at.X, -DrawingArea.WorldWidth / 2, DrawingArea.WorldWidth / 2);
            Assert.InRange(at.Y, -4.6f, -1.6f);
        }
        Assert.True(Vector3.Distance(start, trail.GetPosition(0)) < 0.1f);
        Assert.InRange(finger.Position.Y, start.Y + 0.01f, end.Y - 0.01f);

        // Past the move and the pause the trail starts again from the guide's start.
        _game.Host.RunSeconds(1.2f);
        // A trail that had simply gone on growing would have at least as many vertices as before,
        // so a smaller count proves the restart.
        Assert.InRange(trail.PositionCount, 1, midway - 1);
        Assert.True(Vector3.Distance(start, trail.GetPosition(0)) < 0.3f);

        _game.Frame(PanelGame.ToScreen(X0, Y0), true);
        _game.Frame(PanelGame.ToScreen(X0, Y0), false);
        // Two seconds are longer than the 1.95 in which the guide came round again above, so a
        // guide that was only interrupted would have returned by now.
        _game.Host.RunSeconds(2f);
        // The finger is hidden by scaling it to zero.
        Assert.Equal(Vector3.Zero, finger.LocalScale);
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void TheFirstStrokeStartsTheRaceAndGameFinishClosesThePanel()
    {
        // The recorder would swallow the shape; the scene's own player has to receive it for the
        // race to start.
        _panel.playerInput = _game.Manager.gameScene!.Owner.GetComponentInChildren<Game.Runners.PlayerInput>();
        _game.Host.Drag(PanelGame.ToScreen(X0, Y0), PanelGame.ToScreen(X0 + 1f, Y0 + 0.5f), 6);
        Assert.Equal(GameState.Playing, _game.State);
        // The panel stays open during the race, so that further strokes can be drawn.
        Assert.NotNull(_game.DrawingPanel);

        _game.Manager.gameState.Value = GameState.GameFinish;
        _game.Host.Step();
        Assert.Null(_game.DrawingPanel);
        Assert.True(_panel.IsDestroyed);
    }

    /// <summary>
    /// Finds the guide's line as the first one under the panel that is not the stroke's own, and
    /// returns null if there is none.
    /// </summary>
    private LineRenderer? GuideTrail()
    {
        var lines = new List<LineRenderer>();
        _panel.Owner.GetComponentsInChildren(lines, true);
        return lines.FirstOrDefault(l => l != _panel.inputLineRenderer);
    }

    /// <summary>From level 2 on the finger stays hidden and no guide trail is made.</summary>
    public sealed class OnLevel2 : IDisposable
    {
        /// <summary>
        /// Level 2 is passed here because the outer class starts its game on level 1, where the
        /// guide is shown.
        /// </summary>
        private readonly PanelGame _game = new(2);

        public void Dispose() => _game.Dispose();

        [Fact]
        public void TheFingerIsHiddenAndThePressOnlyStartsTheStroke()
        {
            var panel = _game.DrawingPanel!;
            Assert.Equal(Vector3.Zero, panel.fingerImage!.Transform.LocalScale);
            var lines = new List<LineRenderer>();
            panel.Owner.GetComponentsInChildren(lines, true);
            // The one line left is the stroke's own, which means no guide trail exists.
            Assert.Single(lines);

            _game.Frame(PanelGame.ToScreen(X0, Y0), true);
            Assert.Equal(1, panel.inputLineRenderer!.PositionCount);
            Assert.Equal(Vector3.Zero, panel.fingerImage.Transform.LocalScale);
        }
    }
}
