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
/// flat colour).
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
                Assert.True(host.RunUntil(() => GameManager.instance.gameState.Value == GameState.GameFinish, 150 * 60), $"level {level}: no arrival");
                // The camera swings round and the result panel fades in over the next 1.35 s.
                host.RunSeconds(2f);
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
