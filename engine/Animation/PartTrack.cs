using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// Keys that drive one channel of one part of the animated object, with linear interpolation between them.
/// Before the first key the first value holds, after the last key the last value.
/// </summary>
public sealed class PartTrack
{
    /// <summary>Path of the part below the animator's object, such as "Body/Head"; "" is the object itself.</summary>
    public string Part { get; set; } = "";

    public TrackChannel Channel { get; set; } = TrackChannel.Move;

    /// <summary>Keys in increasing time order.</summary>
    public List<TrackKey> Keys { get; set; } = new();

    /// <summary>The track's value at <paramref name="time"/> seconds into the clip.</summary>
    public Vector3 Sample(float time)
    {
        var keys = Keys;
        if (time <= keys[0].Time)
            return keys[0].Value;
        for (var i = 1; i < keys.Count; i++)
        {
            var next = keys[i];
            if (time < next.Time)
            {
                var prev = keys[i - 1];
                var span = next.Time - prev.Time;
                return span > 0f ? Vector3.Lerp(prev.Value, next.Value, (time - prev.Time) / span) : next.Value;
            }
        }
        return keys[^1].Value;
    }
}
