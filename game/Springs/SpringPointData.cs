using System.Numerics;

namespace Game.Springs;

/// <summary>One point of a spring shape: its direction from the stroke's centre and its relative distance.</summary>
public record struct SpringPointData
{
    /// <summary>Unit direction in the drawing plane from the stroke's centre; zero for filler points.</summary>
    public Vector3 vectorNormalized;

    /// <summary>Distance from the stroke's centre over the drawing area's height; 0 for filler points.</summary>
    public float highRatio;

    public SpringPointData(Vector3 vectorNormalized, float highRatio)
    {
        this.vectorNormalized = vectorNormalized;
        this.highRatio = highRatio;
    }
}
