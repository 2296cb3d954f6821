using System.Numerics;
using Engine;
using Game.Runners;

namespace Game.Cameras;

/// <summary>
/// Keeps its object on the race's winner, the runner that crossed the finish line first, so that a finish
/// camera aimed at it frames the winner's celebration whoever won. Along the course it stops at
/// <see cref="maxZ"/>, so the camera in front of it never ends up beyond the course's end wall.
/// </summary>
public sealed class FinishCameraTarget : ScriptComponent
{
    /// <summary>The player's runner.</summary>
    public InputBase? player;

    /// <summary>The AI runner.</summary>
    public InputBase? ai;

    /// <summary>The farthest point along z the target goes.</summary>
    public float maxZ = float.MaxValue;

    private InputBase? _winner;

    /// <summary>The runner followed: the first to arrive, else the player's.</summary>
    public InputBase? Winner => _winner ?? player;

    protected override void OnLateFrame()
    {
        // Once the player has arrived the AI stops, so a finished AI always arrived first.
        if (_winner == null)
            _winner = ai != null && ai.isFinish ? ai : player != null && player.isFinish ? player : null;
        var followed = Winner;
        if (followed == null || !followed.Owner.IsLive())
            return;
        var p = followed.Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, MathF.Min(p.Z, maxZ));
    }
}
