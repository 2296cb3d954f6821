/*
 * Opens each input as a panel through the UI manager, runs two frames, builds a draw list and
 * closes it. The input counts as refused when no panel came back, though the same steps still run.
 */
using Engine.UI;
using Game.Flow;

namespace Fuzz.Targets;

/// <summary>Panel templates: opened through the UI manager, laid out and turned into a draw list, then closed.</summary>
public sealed class PanelTemplateTarget : FuzzTarget
{
    public override string Name => "panel";

    public override IReadOnlyList<string> Seeds() => Files("Resources/UI", "*.prefab");

    public override bool Run(FuzzWorld world, string input)
    {
        var ui = GameMain.Ins.UIMgr;
        var path = world.WriteInput(".prefab", input);
        try
        {
            var panel = ui.CreateUIByPath(path, true);
            world.Host.Step(2);
            UISystem.Current.BuildDrawList();
            ui.CloseAll(true);
            // CloseAll may already have begun destroying the panel, so only one not yet being
            // destroyed is destroyed here.
            if (panel != null && !panel.IsDestroying)
                Engine.SceneObject.Destroy(panel);
            world.Host.Step(1);
            return panel is not null;
        }
        finally
        {
            File.Delete(world.FullPath(path));
        }
    }
}
