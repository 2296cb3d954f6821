namespace Engine.Animation;

/// <summary>
/// One state of an <see cref="AnimatorData"/>: a named clip of tracks that either loops or plays once and
/// holds its last pose.
/// </summary>
public sealed class StateClip
{
    /// <summary>Name of the state; animators find it by <see cref="NameHash.Of"/> of this name.</summary>
    public string Name { get; set; } = "";

    /// <summary>Starts over after <see cref="Length"/> seconds; otherwise the clip holds its end.</summary>
    public bool Loop { get; set; }

    /// <summary>Seconds the clip lasts; 0 takes the time of its last key.</summary>
    public float Length { get; set; }

    public List<PartTrack> Tracks { get; set; } = new();

    /// <summary><see cref="Length"/>, or the last key's time when that is 0.</summary>
    internal float EffectiveLength
    {
        get
        {
            if (Length > 0f)
                return Length;
            var last = 0f;
            foreach (var track in Tracks)
                last = MathF.Max(last, track.Keys[^1].Time);
            return last;
        }
    }
}
