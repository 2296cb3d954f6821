using Game.Runners;

namespace Game.Props;

/// <summary>
/// Ground so rough that only a spiky shape grips it: a bounce made on it keeps only <see cref="slip"/> of its
/// forward force unless the runner's springs have at least <see cref="grip"/> teeth (see
/// <see cref="SpringGeometry.Teeth"/>), so a zigzag runs on at full stride while a smooth circle or a line
/// slithers.
/// </summary>
public sealed class RoughGround : BounceSurface
{
    /// <summary>Teeth a shape needs to grip.</summary>
    public int grip = 3;

    /// <summary>Share of the forward force a shape that does not grip keeps.</summary>
    public float slip = 0.35f;

    public override void Bounce(InputBase runner, ref float forward, ref float up)
    {
        if (SpringGeometry.Teeth(runner) < grip)
            forward *= slip;
    }
}
