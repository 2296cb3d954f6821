using Game.Runners;

namespace Game.Props;

/// <summary>
/// Ground so rough that only a spiky shape grips it: a bounce made on it keeps only <see cref="slip"/> of its
/// forward and up forces, but never less than the runners' least forces, unless the runner's springs have at
/// least <see cref="grip"/> teeth (see <see cref="SpringGeometry.Teeth"/>). A zigzag runs on at full stride while
/// a smooth circle or a line skids along at the slowest, lowest hop, and a shape already that slow loses nothing.
/// </summary>
public sealed class RoughGround : BounceSurface
{
    /// <summary>Teeth a shape needs to grip.</summary>
    public int grip = 3;

    /// <summary>Share of the forward and up forces a shape that does not grip keeps.</summary>
    public float slip = 0.25f;

    public override void Bounce(InputBase runner, ref float forward, ref float up)
    {
        if (SpringGeometry.Teeth(runner) >= grip || runner.gameData is not { } data)
            return;
        forward = MathF.Min(forward, MathF.Max(forward * slip, data.forwardMinForce));
        up = MathF.Min(up, MathF.Max(up * slip, data.upMinForce));
    }
}
