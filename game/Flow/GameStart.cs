using Engine;
using Game.UI;

namespace Game.Flow;

/// <summary>Placed in the start scene: switches to the stored level before its first frame, then puts up the save-problem notice.</summary>
public sealed class GameStart : ScriptComponent
{
    protected override void OnFirstFrame()
    {
        GameManager.instance.SwitchLevel();
        SaveProblemNotice.Ensure();
    }
}
