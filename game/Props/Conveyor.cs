namespace Game.Props;

/// <summary>
/// A belt that carries runners along the course: every bounce made on it gets <see cref="push"/> more forward
/// force (negative carries backwards), after the runner's own limits. A slow shape feels it most: forwards it
/// nearly doubles a tall shape's stride, backwards it can stop one that barely pushes.
/// </summary>
public sealed class Conveyor : BounceSurface
{
    /// <summary>Forward force added to each bounce on the belt, in the bounce's force units.</summary>
    public float push = 120f;

    /// <summary>Metres a second the belt's stripes appear to run, for its look only.</summary>
    public float Speed => push * 0.02f;

    public override void Bounce(Runners.InputBase runner, ref float forward, ref float up) => forward += push;
}
