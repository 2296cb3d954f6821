using Engine;
using Game.Sound;
using Game.UI;

namespace Game.Flow;

/// <summary>
/// Placed in the start scene: starts the music and switches to the stored level before its first frame, then
/// puts up the save-problem notice.
/// </summary>
public sealed class GameStart : ScriptComponent
{
    protected override void OnFirstFrame()
    {
        GameSounds.PlayMusic();
        GameManager.instance.SwitchLevel();
        SaveProblemNotice.Ensure();
    }
}
