namespace Game.Props;

/// <summary>
/// A pad that throws a runner up: the up force of a bounce made on it is multiplied by <see cref="boost"/>, past
/// the runner's own limit. A flat shape, which hops low, gains a long leap from it; a tall one is thrown far
/// higher than it needs, into whatever hangs over the course after the pad.
/// </summary>
public sealed class BouncePad : BounceSurface
{
    /// <summary>Factor on the up force of a bounce made on the pad.</summary>
    public float boost = 2.2f;

    public override void Bounce(Runners.InputBase runner, ref float forward, ref float up) => up *= boost;
}
