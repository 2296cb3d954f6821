using System.Numerics;
using Engine;
using Engine.Cameras;

namespace Game.Cameras;

/// <summary>
/// Keeps its object midway between the two runners, so that a race camera aimed at it frames both, and pulls
/// that camera back as the runners draw apart so that neither leaves the view.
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

    /// <summary>Distance along z between the runners up to which the camera stays at its base offset.</summary>
    public float closeGap = 6f;

    /// <summary>Further metres of gap that double the camera's distance.</summary>
    public float gapPerZoom = 10f;

    /// <summary>The farthest the camera is pulled back, as a multiple of its base offset.</summary>
    public float maxZoom = 4f;

    protected override void OnLateFrame()
    {
        if (player is null || ai is null || !player.Owner.IsLive() || !ai.Owner.IsLive())
            return;
        var a = player.Position;
        var b = ai.Position;
        Transform.Position = Vector3.Lerp(a, b, 0.5f);
        if (raceCamera == null || !(gapPerZoom > 0f))
            return;
        var gap = MathF.Abs(a.Z - b.Z);
        var zoom = Math.Clamp(1f + (gap - closeGap) / gapPerZoom, 1f, MathF.Max(1f, maxZoom));
        raceCamera.FollowOffset = baseOffset * zoom;
    }
}
