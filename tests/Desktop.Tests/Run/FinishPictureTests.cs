using Desktop.Tests.Backend;
using Engine;
using Engine.Templates;
using Engine.Raylib.Overlay;
using Game.Balance;
using Game.Flow;
using Game.Prefs;
using Game.Runners;
using Game.UI;
using StbImageSharp;
using Xunit.Abstractions;

namespace Desktop.Tests.Run;

/// <summary>
/// Every level played in turn in the shared window, as a player pressing Next would, with a fast stroke on odd
/// levels and a slow one on even levels: the races run without drawing, and the one picture drawn once the
/// result panel is in shows the winner's celebration, never a camera facing a wall (a picture mostly of one
/// flat colour). The winner's head, found in a second picture with its material marked, is in the finish
/// camera's picture (before the result panel) and at least as bright there as in the race view.
/// </summary>
[Collection(WindowCollection.Name)]
public class FinishPictureTests(WindowFixture window, ITestOutputHelper output)
{
    private readonly Engine.EnteredHost _entered = window.Enter();

    private const string StartScene = "Resources/Scenes/Start.scene";

    [Fact]
    public void AfterEveryLevelTheFinishPictureShowsMoreThanAWall()
    {
        var host = window.Host;
        var before = RootsOf(host.Host);
        using var temp = new TempFolder();
        var failures = new List<string>();
        using (UIDrawer.Install(window.Backend, host.Host))
        {
            PlayerPrefsManager.currentLevel.value = 1;
            Assert.True(host.Host.Scenes.LoadFile(StartScene));
            host.Step();
            var levels = GameDataManager.instance.levelData!.levelObjs.Count;
            for (var level = 1; level <= levels; level++)
            {
                Assert.True(host.RunUntil(() => host.Host.Scenes.FindFirst<UIGamePlayerInputPanel>() is not null, 30), $"level {level}: no drawing panel");
                var player = GameManager.instance.gameScene!.Owner.GetComponentInChildren<PlayerInput>()!;
                PlanRace.Draw(player, level % 2 == 1 ? "big-circle" : "circle", GameDataManager.instance.gameData!.springSpace);
                var ai = GameManager.instance.gameScene!.Owner.GetComponentInChildren<AIInput>()!;
                host.RunSeconds(3f);
                var raceHeads = (Player: HeadLight(player, Path.Combine(temp.Path, $"race{level:00}-player")), Ai: HeadLight(ai, Path.Combine(temp.Path, $"race{level:00}-ai")));
                Assert.True(host.RunUntil(() => GameManager.instance.gameState.Value == GameState.GameFinish, 150 * 60), $"level {level}: no arrival");
                InputBase winner = ai.isFinish ? ai : player;
                // The camera has swung round after half a second; the result panel shows after one.
                host.RunSeconds(0.8f);
                var finishHead = HeadLight(winner, Path.Combine(temp.Path, $"finish{level:00}"));
                var raceOfWinner = ReferenceEquals(winner, ai) ? raceHeads.Ai : raceHeads.Player;
                output.WriteLine($"level {level}: the winner's head {finishHead?.Pixels ?? 0} px at luminance {finishHead?.Luminance ?? 0:0} at the finish, {raceOfWinner?.Pixels ?? 0} px at {raceOfWinner?.Luminance ?? 0:0} in the race");
                if (finishHead is not { Pixels: > 30 } head)
                    failures.Add($"level {level}: the winner's head is not in the finish picture");
                else if (raceOfWinner is { Pixels: > 30 } seen && head.Luminance < seen.Luminance)
                    failures.Add($"level {level}: the winner's head at luminance {head.Luminance:0}, {seen.Luminance:0} in the race view");
                // The result panel fades in over the next 1.35 s.
                host.RunSeconds(1.2f);
                var shot = Path.Combine(temp.Path, $"level{level:00}.png");
                Assert.True(window.Backend.Draw(shot));
                var picture = new Picture(ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue));
                var share = picture.CommonestColourShare();
                var spread = picture.LuminanceSpread(0, 1, 0, 1);
                output.WriteLine($"level {level}: commonest colour {share:P0}, luminance spread {spread}");
                if (share > 0.5 || spread < 40)
                    failures.Add($"level {level}: commonest colour {share:P0}, luminance spread {spread}");
                var panel = host.Host.Scenes.FindFirst<UIGameFinishPanel>();
                Assert.NotNull(panel);
                panel.OnNextLevelBtn();
                host.Step();
            }
        }
        Clear(host.Host, before);
        Assert.Empty(failures);
    }

    /// <summary>
    /// Where <paramref name="runner"/>'s head is in the picture and how bright: drawn once as it is and once with the
    /// head's material replaced by a flat mark colour that no light changes; the marked pixels' mean luminance in
    /// the plain picture. Null when the head is nowhere in the picture.
    /// </summary>
    private (int Pixels, double Luminance)? HeadLight(InputBase runner, string path)
    {
        var head = runner.personObj!.Transform.Find("Model/Head")!.Owner.GetComponent<Engine.Rendering.MeshRenderer>()!;
        Assert.True(window.Backend.Draw(path + ".png"));
        var original = head.Material;
        head.Material = new Engine.Rendering.Material { Color = Color.Black, Emission = new Color(1f, 0f, 1f) };
        try
        {
            Assert.True(window.Backend.Draw(path + "-marked.png"));
        }
        finally
        {
            head.Material = original;
        }
        var plain = ImageResult.FromMemory(File.ReadAllBytes(path + ".png"), ColorComponents.RedGreenBlue).Data;
        var marked = ImageResult.FromMemory(File.ReadAllBytes(path + "-marked.png"), ColorComponents.RedGreenBlue).Data;
        var pixels = 0;
        var sum = 0.0;
        for (var i = 0; i + 2 < marked.Length; i += 3)
        {
            if (marked[i] < 200 || marked[i + 1] > 40 || marked[i + 2] < 200)
                continue;
            pixels++;
            sum += 0.2126 * plain[i] + 0.7152 * plain[i + 1] + 0.0722 * plain[i + 2];
        }
        return pixels == 0 ? null : (pixels, sum / pixels);
    }

    private static HashSet<SceneObject> RootsOf(EngineHost host)
    {
        var roots = new HashSet<SceneObject>();
        foreach (var scene in new[] { host.Scenes.ActiveScene, host.Scenes.KeptScene })
            for (var i = 0; i < scene.RootCount; i++)
                roots.Add(scene.GetRoot(i));
        return roots;
    }

    /// <summary>Leaves the shared window's scene as it was: the game's objects go, kept ones included.</summary>
    private static void Clear(EngineHost host, HashSet<SceneObject> before)
    {
        foreach (var root in RootsOf(host))
            if (!before.Contains(root))
                SceneObject.Destroy(root);
        host.RunFrame(1f / 60f);
    }
}
