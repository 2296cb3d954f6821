using Engine;
using Game.Runners;

namespace Game.Balance;

/// <summary>
/// Draws a plan's second stroke for the player's runner on the first physics step at which the runner has
/// reached <see cref="SwitchZ"/>, so the switch lands on the same step whatever the frame length.
/// </summary>
public sealed class SecondStroke : ScriptComponent
{
    public PlayerInput? Player { get; set; }

    public string? Stroke { get; set; }

    public float SwitchZ { get; set; }

    public int SpringSpace { get; set; } = 1;

    /// <summary>True once the stroke has been drawn.</summary>
    public bool Drawn { get; private set; }

    protected override void OnPhysicsStep()
    {
        if (Drawn || Player == null || Stroke is null || Player.Transform.Position.Z < SwitchZ)
            return;
        Drawn = true;
        PlanRace.Draw(Player, Stroke, SpringSpace);
    }
}
