using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Rendering;
using Engine.UI;
using Game.Flow;
using Game.Runners;
using Game.Tests.Support;

namespace Game.Tests.UI;

/// <summary>
/// The result frame of a race on every level, in upright and wide windows: the winner (the rival after a loss)
/// is in the picture and clear of the result panel's card all through the celebration, and the side of its head
/// that the camera sees takes at least as much light as the side the race camera saw.
/// </summary>
public sealed class FinishFramingTests
{
    /// <summary>How many levels the game ships: one template each.</summary>
    private static int LevelCount => Directory.GetFiles(Path.Combine(GameAssets.Root, "Resources", "Game", "Levels"), "Level*.prefab").Length;

    /// <summary>Every level in an upright and a wide window; a win and a loss in three more sizes, a square one among them.</summary>
    public static TheoryData<int, string, int, int> Races()
    {
        var races = new TheoryData<int, string, int, int>();
        foreach (var (width, height) in new[] { (540, 960), (1280, 720) })
        {
            for (var level = 1; level <= LevelCount; level++)
                races.Add(level, "circle", width, height);
            // Wins too, so the player's own runner is framed as well.
            races.Add(1, "line", width, height);
            races.Add(20, "big-circle", width, height);
            races.Add(20, "square", width, height);
        }
        foreach (var (width, height) in new[] { (720, 1280), (1920, 1080), (960, 960) })
        {
            races.Add(1, "line", width, height);
            races.Add(30, "circle", width, height);
        }
        return races;
    }

    [Theory]
    [MemberData(nameof(Races))]
    public void The_winner_is_in_the_result_frame_and_its_face_is_lit(int level, string stroke, int width, int height)
    {
        using var game = new PanelGame(level);
        // The window takes its size before the race, as a player's window would; the race itself does not depend on it.
        Screen.SetSize(width, height);
        var scene = game.Manager.gameScene!;
        var player = scene.Owner.GetComponentInChildren<PlayerInput>()!;
        var ai = scene.Owner.GetComponentInChildren<AIInput>()!;
        var shape = CanonicalStrokes.Shape(stroke, GameDataManager.instance.gameData!.springSpace);
        player.UpdateSpringData(shape.Points, shape.Forward, shape.Up);
        Assert.True(game.Host.RunUntil(() => game.GamePanel != null, 10), "the race did not start");

        game.Host.RunSeconds(3f);
        var raceLight = SeenHeadLight(ai, Camera.Main!);
        Assert.True(game.Host.RunUntil(() => game.State == GameState.GameFinish, (int)(Race.MaxRaceSeconds / PanelGame.FrameTime)), "the race did not end");
        // The player's arrival ends the race: an AI already home won it.
        InputBase winner = ai.isFinish ? ai : player;
        // The result panel shows a second after the arrival; the camera has settled by then.
        Assert.True(game.Host.RunUntil(() => game.FinishPanel is { DefaultButton: not null }, 200), "no result panel");
        var card = ScreenRect(game.FinishPanel!.tryAgainBtn!.Owner.Transform.Parent!.Owner.GetComponent<UIRect>()!);
        Assert.Equal((width, height), (Screen.Width, Screen.Height));
        var picture = new Rect(0f, 0f, width, height);
        var camera = Camera.Main!;
        // A second of the celebration, frame by frame: the winner jumps.
        for (var frame = 0; frame < (int)(1f / PanelGame.FrameTime); frame++)
        {
            game.Host.Step();
            var box = ScreenBox(winner, camera);
            var where = $"{width}x{height} level {level} ({stroke}), {frame} frames into the celebration";
            Assert.True(box.XMin >= picture.XMin && box.YMin >= picture.YMin && box.XMax <= picture.XMax && box.YMax <= picture.YMax,
                $"{where}: the winner's box {box} is not inside the picture {picture}");
            Assert.True(box.Intersect(card).IsEmpty, $"{where}: the winner's box {box} is partly behind the result card {card}");
        }

        var finishLight = SeenHeadLight(winner, camera);
        Assert.True(finishLight >= raceLight, $"{width}x{height} level {level} ({stroke}): the winner's face takes {finishLight:0.00} of light, the race view {raceLight:0.00}");
    }

    /// <summary>
    /// The screen rectangle (pixels, origin lower-left) that holds every corner of every drawn part of the
    /// winner's body; fails when a corner is behind the camera.
    /// </summary>
    private static Rect ScreenBox(InputBase winner, Camera camera)
    {
        var renderers = new List<MeshRenderer>();
        winner.personObj!.GetComponentsInChildren(renderers);
        Assert.True(renderers.Count >= 5, $"only {renderers.Count} parts of the winner were found");
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var r in renderers)
        {
            // Unit shapes reach half a unit from the centre, capsules and cylinders a whole unit along y.
            var halfY = r.Mesh is PrimitiveMesh.Capsule or PrimitiveMesh.Cylinder ? 1f : 0.5f;
            var toWorld = r.Transform.LocalToWorld;
            for (var corner = 0; corner < 8; corner++)
            {
                var local = new Vector3((corner & 1) == 0 ? -0.5f : 0.5f, (corner & 2) == 0 ? -halfY : halfY, (corner & 4) == 0 ? -0.5f : 0.5f);
                var s = camera.WorldToScreenPoint(Vector3.Transform(local, toWorld));
                Assert.True(s.Z > 0f, $"a corner of the winner's {r.Owner.Name} is behind the camera");
                min = Vector2.Min(min, new Vector2(s.X, s.Y));
                max = Vector2.Max(max, new Vector2(s.X, s.Y));
            }
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>
    /// The lit shader's light (as luminance) on the head's surface point that faces <paramref name="camera"/>:
    /// the hemispheric ambient plus every directional light shining on it.
    /// </summary>
    private static float SeenHeadLight(InputBase runner, Camera camera)
    {
        var head = runner.personObj!.Transform.Find("Model/Head")!.Position;
        var n = Vector3.Normalize(camera.Transform.Position - head);
        var a = Lighting.AmbientColor;
        var light = new Vector3(a.R, a.G, a.B) * (0.8f + 0.3f * n.Y);
        foreach (var l in RenderRegistry.Lights)
            light += new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity * MathF.Max(Vector3.Dot(n, -l.Direction), 0f);
        return 0.2126f * light.X + 0.7152f * light.Y + 0.0722f * light.Z;
    }

    private static Rect ScreenRect(UIRect rect)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        Assert.True(rect.GetScreenCorners(c));
        return Rect.FromMinMax(Vector2.Min(c[0], c[2]), Vector2.Max(c[0], c[2]));
    }
}
