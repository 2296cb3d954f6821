using Engine;

namespace Game.Flow;

/// <summary>Placed in the start scene: switches to the stored level before its first frame.</summary>
public sealed class GameStart : ScriptComponent
{
    protected override void OnFirstFrame() => GameManager.instance.SwitchLevel();
}
