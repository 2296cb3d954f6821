using Engine;
using Engine.Animation;

namespace Game.Props;

/// <summary>Plays a runner's animations: a random movement state at each bounce, Win or Lose at the finish.</summary>
public sealed class CharacterAnim : Component
{
    /// <summary>Cross-fade length in seconds.</summary>
    public const float fadeFixedTime = 0.2f;

    // The same three states for every host; never changed.
    private static readonly int[] s_characterAnimStates = [CharacterAnimState.Idle, CharacterAnimState.Movement_2_, CharacterAnimState.Movement_3_];

    /// <summary>The runner's animator.</summary>
    public Animator? myAnimator;

    /// <summary>The states a bounce may play, in this order: Idle, Movement_2, Movement_3.</summary>
    public static IReadOnlyList<int> characterAnimStates => s_characterAnimStates;

    /// <summary>Cross-fades the animator to the state with <paramref name="hash"/> over <see cref="fadeFixedTime"/> seconds.</summary>
    public void PlayAnimation(int hash)
    {
        if (myAnimator != null)
            myAnimator.CrossFade(hash, fadeFixedTime);
    }

    /// <summary>Plays one of <see cref="characterAnimStates"/>, chosen uniformly by the engine's random source.</summary>
    public void PlayRandomAnimation()
    {
        var states = characterAnimStates;
        PlayAnimation(states[Rng.Range(0, states.Count)]);
    }
}
