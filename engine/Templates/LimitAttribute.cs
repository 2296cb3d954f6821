namespace Engine.Templates;

/// <summary>
/// The range a number read from a file must lie in, for a float, double or integer data member and for each
/// component of a vector. A value outside it is an error naming the file, the object and the field, and the
/// field keeps its value, so that nothing out of range reaches the physics library or the drawing.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LimitAttribute(double min, double max) : Attribute
{
    /// <summary>The lowest value allowed (or the bound just below it, with <see cref="AboveMin"/>).</summary>
    public double Min { get; } = min;

    /// <summary>The highest value allowed.</summary>
    public double Max { get; } = max;

    /// <summary>True when the value must be strictly above <see cref="Min"/>, as sizes and radii must be above 0.</summary>
    public bool AboveMin { get; init; }

    /// <summary>True when <paramref name="value"/> lies in the range.</summary>
    public bool Allows(double value) => (AboveMin ? value > Min : value >= Min) && value <= Max;

    /// <summary>The range in words, for messages.</summary>
    public string Describe() => $"{(AboveMin ? "above" : "at least")} {Min:R} and at most {Max:R}";
}
