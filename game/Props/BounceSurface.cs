using Engine;
using Game.Runners;

namespace Game.Props;

/// <summary>
/// A piece of ground that shapes the bounces made on it: a runner that lands on its collider tells it, and at
/// the low point of the squash it may change the bounce's forward and up forces (already clamped to the
/// runner's own limits), so a course piece turns a shape's geometry into a cost or a gain. Both calls come from
/// the runner's physics step.
/// </summary>
public abstract class BounceSurface : ScriptComponent
{
    /// <summary>A runner has just landed on this piece.</summary>
    public virtual void Landed(InputBase runner)
    {
    }

    /// <summary>A runner that landed here bounces now with <paramref name="forward"/> and <paramref name="up"/> (force units).</summary>
    public virtual void Bounce(InputBase runner, ref float forward, ref float up)
    {
    }
}
