using System.Numerics;
using Engine;
using Engine.Cameras;

namespace Game.Cameras;

/// <summary>
/// Keeps its object on the player's runner, leaning a little towards the AI runner along the course and
/// centred between the two lanes, so that a race camera aimed at it keeps the player's runner in view above
/// the drawing area; pulls that camera back somewhat as the runners draw apart, so the rival stays in sight
/// for longer.
/// </summary>
public sealed class RaceCameraTarget : ScriptComponent
{
    /// <summary>The player's runner.</summary>
    public Transform? player;

    /// <summary>The AI runner.</summary>
    public Transform? ai;

    /// <summary>The camera that follows this object; its offset is scaled from <see cref="baseOffset"/>.</summary>
    public VirtualCamera? raceCamera;

    /// <summary>The camera's offset while the runners are close together.</summary>
    public Vector3 baseOffset = new(4.5f, 6f, -9f);

    /// <summary>Share of the gap along z by which the target leans from the player towards the AI.</summary>
    public float lean = 0.25f;

    /// <summary>The farthest the target leans from the player along z, in metres.</summary>
    public float maxLean = 2.5f;

    /// <summary>Distance along z between the runners up to which the camera stays at its base offset.</summary>
    public float closeGap = 6f;

    /// <summary>Further metres of gap that double the camera's distance.</summary>
    public float gapPerZoom = 20f;

    /// <summary>The farthest the camera is pulled back, as a multiple of its base offset.</summary>
    public float maxZoom = 1.5f;

    protected override void OnLateFrame()
    {
        if (player is null || ai is null || !player.Owner.IsLive() || !ai.Owner.IsLive())
            return;
        var a = player.Position;
        var b = ai.Position;
        var ahead = Math.Clamp((b.Z - a.Z) * lean, -maxLean, maxLean);
        Transform.Position = new Vector3((a.X + b.X) * 0.5f, a.Y, a.Z + ahead);
        if (raceCamera == null || !(gapPerZoom > 0f))
            return;
        var gap = MathF.Abs(a.Z - b.Z);
        var zoom = Math.Clamp(1f + (gap - closeGap) / gapPerZoom, 1f, MathF.Max(1f, maxZoom));
        raceCamera.FollowOffset = baseOffset * zoom;
    }
}
