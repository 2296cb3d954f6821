namespace Game.Cameras;

/// <summary>
/// The part of the picture a framed box goes in: its centre and half sizes in picture units, -1 to 1 across
/// (left to right) and up (bottom to top).
/// </summary>
public readonly record struct FramingWindow(float CentreX, float CentreY, float HalfWidth, float HalfHeight)
{
    /// <summary>Tangent of the widest half-angle a sphere can take and still fit, for the given half-angle tangents of the view.</summary>
    public float FitTangent(float tanHorizontal, float tanVertical) => MathF.Min(tanVertical * HalfHeight, tanHorizontal * HalfWidth);
}
