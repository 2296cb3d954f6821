namespace Engine.Tweens;

/// <summary>
/// A tween from a start value, read when its delay is over, to an end value, over <see cref="Duration"/>
/// seconds along an easing curve (<see cref="Easing.Default"/>, OutQuad, unless set). Later loops start again
/// from the same start value.
/// </summary>
public abstract class ValueTween : Tween
{
    private protected ValueTween(float seconds) => Duration = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;

    /// <summary>Seconds of one loop; a negative or non-finite duration given counts as 0.</summary>
    public float Duration { get; }

    /// <summary>The easing curve; <see cref="Ease.OutQuad"/> unless set.</summary>
    public Ease Ease { get; internal set; } = Easing.Default;

    public override float Length => Duration;

    private protected sealed override void ApplyAt(double loopTime) =>
        Apply(Easing.Evaluate(Ease, (float)(loopTime / Duration)));

    /// <summary>Sets the value <paramref name="eased"/> of the way from start to end (it may leave 0..1 for overshooting curves).</summary>
    private protected abstract void Apply(float eased);
}
