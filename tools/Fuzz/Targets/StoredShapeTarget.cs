/*
 * Passes each input through the asset loader and the shape parser, then gives the parsed shape to
 * the world's runner and runs one frame with it.
 */
using Engine.Assets;
using Game.Springs;

namespace Fuzz.Targets;

/// <summary>Stored spring shapes: loaded as text assets, read as the AI runner reads them, and given to it.</summary>
public sealed class StoredShapeTarget : FuzzTarget
{
    public override string Name => "shape";

    public override IReadOnlyList<string> Seeds() => Files("Resources/Game/Shapes", "*.json");

    public override bool Run(FuzzWorld world, string input)
    {
        var runner = world.Runner;
        var path = world.WriteInput(".json", input);
        var handle = AssetLoader.Current.Load<TextAsset>(path);
        try
        {
            // A missing asset passes null text to the parser; a null shape means the input was
            // refused.
            var shape = SpringShapeData.FromJson(handle.Asset?.Text, path);
            if (shape is null)
                return false;
            runner.UpdateSpringData(shape.springPointDatas, shape.forwardForceCoefficient, shape.upForceCoefficient);
            world.Host.Step(1);
            return true;
        }
        finally
        {
            // Runs on the refused return and on exceptions too, so no input leaves its handle or
            // file behind.
            handle.Release();
            File.Delete(world.FullPath(path));
        }
    }
}
