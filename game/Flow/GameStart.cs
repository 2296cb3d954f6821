using Engine;
using Game.Sound;

namespace Game.Flow;

/// <summary>Placed in the start scene: starts the music and switches to the stored level before its first frame.</summary>
public sealed class GameStart : ScriptComponent
{
    protected override void OnFirstFrame()
    {
        GameSounds.PlayMusic();
        GameManager.instance.SwitchLevel();
    }
}
