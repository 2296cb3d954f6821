using Engine;
using Engine.Assets;
using Engine.Templates;
using Game.Flow;

namespace Fuzz.Targets;

/// <summary>Level templates: loaded, instantiated as the level switch does, and raced for a moment.</summary>
public sealed class LevelTemplateTarget : FuzzTarget
{
    public override string Name => "level";

    public override IReadOnlyList<string> Seeds() => Files("Resources/Game/Levels", "*.prefab");

    public override bool Run(FuzzWorld world, string input)
    {
        var path = world.WriteInput(".prefab", input);
        var handle = AssetLoader.Current.Load<Template>(path);
        try
        {
            var level = handle.Asset?.Instantiate();
            if (level is null)
                return false;
            var manager = GameManager.instance;
            manager.gameScene = level.GetComponent<GameScene>();
            world.Host.Step(3);
            // The race starts as the first stroke would start it: the runners are released and bounce.
            manager.gameState.Value = GameState.Playing;
            world.Host.Step(30);
            SceneObject.Destroy(level);
            manager.gameScene = null;
            manager.gameState.Value = GameState.Hall;
            world.Host.Step(1);
            return true;
        }
        finally
        {
            handle.Release();
            File.Delete(world.FullPath(path));
        }
    }
}
