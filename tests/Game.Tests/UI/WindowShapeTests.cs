using System.Numerics;
using Engine;
using Game.Flow;
using Game.Springs;
using Game.UI.Strokes;

namespace Game.Tests.UI;

/// <summary>
/// A stroke is the same shape, and a race the same race, whatever the window's size and shape: the drawing area
/// covers a different number of pixels in each, but the stroke's points, spacing and coefficients do not change.
/// </summary>
public sealed class WindowShapeTests
{
    private static readonly (int Width, int Height)[] Windows = [(540, 960), (960, 540), (720, 1280), (1920, 1080)];

    [Theory]
    [InlineData("big-circle")]
    [InlineData("line")]
    [InlineData("zigzag")]
    [InlineData("tall")]
    [InlineData("small-circle")]
    public void AStrokeHandsOverExactlyTheSameShapeInEveryWindow(string stroke)
    {
        foreach (var (width, height) in Windows)
        {
            var (shape, reference) = Draw(stroke, width, height);
            Assert.True(reference.Forward == shape.Forward && reference.Up == shape.Up,
                $"{width}x{height}: coefficients {shape.Forward}, {shape.Up} against {reference.Forward}, {reference.Up}");
            Assert.Equal(reference.Points, shape.Points);
        }
    }

    [Fact]
    public void TheSameStrokeOnTheSameLevelIsTheSameRaceInAPortraitAndALandscapeWindow()
    {
        var portrait = RaceWith("big-circle", 25, 540, 960);
        var landscape = RaceWith("big-circle", 25, 960, 540);

        Assert.Equal(portrait, landscape);
    }

    /// <summary>The shape the panel hands over in a window of the given size, and the one computed from the same points in the area's own frame without a panel.</summary>
    private static ((List<SpringPointData> Points, float Forward, float Up) Drawn, StrokeShape Reference) Draw(string stroke, int width, int height)
    {
        using var game = new PanelGame(2, screenWidth: width, screenHeight: height);
        var runner = new SceneObject("Recorder").AddComponent<RecordingRunner>();
        game.DrawingPanel!.playerInput = runner;
        var driver = new StrokeDriver(CanonicalStroke.Points(stroke)!);
        for (var i = 0; i < 400 && !driver.IsDone; i++)
        {
            driver.FeedNext(game.Host.Host.Loop.Pointer);
            game.Host.Step();
        }
        return (Assert.Single(runner.Shapes), StrokeShape.FromArea(CanonicalStroke.Points(stroke)!, GameDataManager.instance.gameData!.springSpace));
    }

    /// <summary>The race's end as a player would see it: result, the frame of the arrival and where both runners stand.</summary>
    private static (GameState State, int Frames, Vector3 Player, Vector3 Ai) RaceWith(string stroke, int level, int width, int height)
    {
        using var game = new PanelGame(level, screenWidth: width, screenHeight: height);
        var driver = new StrokeDriver(CanonicalStroke.Points(stroke)!);
        var frames = 0;
        while (game.State != GameState.GameFinish && frames < 120 * 50)
        {
            driver.FeedNext(game.Host.Host.Loop.Pointer);
            game.Host.Step();
            frames++;
        }
        var scene = game.Manager.gameScene!.Owner;
        var player = scene.GetComponentInChildren<Game.Runners.PlayerInput>()!.Transform.Position;
        var ai = scene.GetComponentInChildren<Game.Runners.AIInput>()!.Transform.Position;
        Assert.Equal(GameState.GameFinish, game.State);
        return (game.State, frames, player, ai);
    }
}
