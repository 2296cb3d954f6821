/*
 * Reads the start colour once, when the tween begins, then writes a per-component blend of start
 * and end through the setter.
 */
namespace Engine.Tweens;

/// <summary>Tweens a colour, each of its four components, through a getter and a setter.</summary>
public sealed class ColorTween : ValueTween
{
    private readonly Func<Color> _getter;
    private readonly Action<Color> _setter;
    private Color _from;

    internal ColorTween(Func<Color> getter, Action<Color> setter, Color to, float seconds) : base(seconds)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        To = to;
    }

    /// <summary>The colour the tween ends at.</summary>
    public Color To { get; }

    private protected override void Begin() => _from = _getter();

    /// <summary>
    /// Nothing is clamped: a share above 1, as Ease.OutBack gives, carries components past To.
    /// </summary>
    private protected override void Apply(float eased) => _setter(new Color(
        _from.R + (To.R - _from.R) * eased,
        _from.G + (To.G - _from.G) * eased,
        _from.B + (To.B - _from.B) * eased,
        _from.A + (To.A - _from.A) * eased));

    private protected override void ApplyEnd() => _setter(To);

    /// <summary>
    /// Begin does not run again after a rewind, so each sequence loop restarts from the colour
    /// first read.
    /// </summary>
    private protected override void ApplyStart() => _setter(_from);
}
