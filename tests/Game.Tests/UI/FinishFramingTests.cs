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
/// The result frame of a race on every level: the winner (the rival after a loss) is in the picture and clear
/// of the result panel's card, and the side of its head that the camera sees takes at least as much light as
/// the side the race camera saw.
/// </summary>
public sealed class FinishFramingTests
{
    public static TheoryData<int, string> Races()
    {
        var races = new TheoryData<int, string>();
        for (var level = 1; level <= 30; level++)
            races.Add(level, "circle");
        // Wins too, so the player's own runner is framed as well.
        races.Add(1, "line");
        races.Add(20, "big-circle");
        races.Add(20, "square");
        return races;
    }

    [Theory]
    [MemberData(nameof(Races))]
    public void The_winner_is_in_the_result_frame_and_its_face_is_lit(int level, string stroke)
    {
        using var game = new PanelGame(level);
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
        // The result panel is up after a second and a third; the camera has long settled by then.
        Assert.True(game.Host.RunUntil(() => game.FinishPanel is { } p && p.tryAgainBtn!.Owner.ActiveInHierarchy, 200), "no result panel");
        game.Host.RunSeconds(1f);

        var camera = Camera.Main!;
        var card = ScreenRect(game.FinishPanel!.tryAgainBtn!.Owner.Transform.Parent!.Owner.GetComponent<UIRect>()!);
        var seen = 0;
        foreach (var (name, point) in WinnerPoints(winner))
        {
            var s = camera.WorldToScreenPoint(point);
            Assert.True(s.Z > 0f && s.X >= 0f && s.X <= Screen.Width && s.Y >= 0f && s.Y <= Screen.Height,
                $"level {level} ({stroke}): the winner's {name} is out of the picture at {s}");
            Assert.False(card.Contains(new Vector2(s.X, s.Y)), $"level {level} ({stroke}): the winner's {name} is behind the result card at {s}");
            seen++;
        }
        Assert.True(seen >= 6, $"only {seen} parts of the winner were found");

        var finishLight = SeenHeadLight(winner, camera);
        Assert.True(finishLight >= raceLight, $"level {level} ({stroke}): the winner's face takes {finishLight:0.00} of light, the race view {raceLight:0.00}");
    }

    /// <summary>The parts of the winner's body, by their centres, and the top of its head.</summary>
    private static IEnumerable<(string Name, Vector3 Point)> WinnerPoints(InputBase winner)
    {
        var renderers = new List<MeshRenderer>();
        winner.personObj!.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
            yield return (r.Owner.Name, r.Transform.Position);
        var head = winner.personObj.Transform.Find("Model/Head")!;
        yield return ("head top", head.Position + new Vector3(0f, 0.3f, 0f));
        yield return ("feet", winner.Transform.Position);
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
