namespace Engine.Animation;

/// <summary>What a <see cref="PartTrack"/> drives on its part.</summary>
public enum TrackChannel
{
    /// <summary>The local position.</summary>
    Move,

    /// <summary>The local rotation, as Euler angles in degrees.</summary>
    Turn,

    /// <summary>The local scale.</summary>
    Scale,
}
