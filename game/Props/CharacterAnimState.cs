/*
 * Hashes each state name once, when the type is initialised, giving CharacterAnim ready integers
 * to pass to Animator.CrossFade.
 */
using Engine.Animation;

namespace Game.Props;

/// <summary>Hashes of the runner animator's state names.</summary>
public static class CharacterAnimState
{
    public static readonly int Idle = NameHash.Of("Idle");
    public static readonly int Rotate = NameHash.Of("Rotate");
    /// <summary>
    /// The trailing underscore is in the field name only, not in the hashed text.
    /// </summary>
    public static readonly int Movement_1_ = NameHash.Of("Movement_1");
    public static readonly int Movement_2_ = NameHash.Of("Movement_2");
    public static readonly int Movement_3_ = NameHash.Of("Movement_3");
    public static readonly int Movement_4_ = NameHash.Of("Movement_4");
    public static readonly int Movement_5_ = NameHash.Of("Movement_5");
    /// <summary>
    /// Played when a finish raises finishCount to 1; later finishers get Lose.
    /// </summary>
    public static readonly int Win = NameHash.Of("Win");
    public static readonly int Lose = NameHash.Of("Lose");
}
