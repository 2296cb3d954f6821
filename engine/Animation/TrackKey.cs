using System.Numerics;

namespace Engine.Animation;

/// <summary>A value of a track at a time of its clip.</summary>
public sealed class TrackKey
{
    public TrackKey()
    {
    }

    public TrackKey(float time, Vector3 value)
    {
        Time = time;
        Value = value;
    }

    /// <summary>Seconds from the start of the clip.</summary>
    public float Time { get; set; }

    public Vector3 Value { get; set; }
}
