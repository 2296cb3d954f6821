namespace Engine.Tweens;

/// <summary>Tweens any float through a getter and a setter (an alpha, a volume, a slider value).</summary>
public sealed class FloatTween : ValueTween
{
    private readonly Func<float> _getter;
    private readonly Action<float> _setter;
    private float _from;

    internal FloatTween(Func<float> getter, Action<float> setter, float to, float seconds) : base(seconds)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        To = to;
    }

    /// <summary>The value the tween ends at.</summary>
    public float To { get; }

    private protected override void Begin() => _from = _getter();

    private protected override void Apply(float eased) => _setter(_from + (To - _from) * eased);

    private protected override void ApplyEnd() => _setter(To);

    private protected override void ApplyStart() => _setter(_from);
}
