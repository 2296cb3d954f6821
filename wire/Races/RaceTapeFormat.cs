namespace OxBasic.Wire.Races;

/// <summary>
/// The race tape's binary layout, version 1: the magic "SDRT", a version byte, the length of the packed body
/// (varint), the body packed with deflate, and an FNV-1a checksum (4 bytes) of all before it. The body holds
/// varints (zigzag where signed) and little-endian fixed fields in this order: level, level hash (8), rules hash (8); screen width, height and
/// the drawing area (four floats); the start clock (three floats, remainder float, frame count); the frame
/// lengths as runs of (ticks, count); the events as (frame delta, kind with the pointer's button in bit 7, then
/// the kind's fields: pointer x and y as deltas from the last pointer event, else the value); the result
/// (outcome, gold, race seconds float, frames, state hash (8)).
/// </summary>
public static class RaceTapeFormat
{
    /// <summary>The first four bytes of every tape.</summary>
    public static ReadOnlySpan<byte> Magic => "SDRT"u8;

    /// <summary>The one version this build writes and reads.</summary>
    public const byte Version = 1;

    /// <summary>Frame lengths are whole ticks of this many a second (1/60 s is 20 ticks, a 0.02 s step 24).</summary>
    public const int TickRate = 1200;

    /// <summary>Longest frame: the loop's own limit of a third of a second.</summary>
    public const int MaxFrameTicks = TickRate / 3;

    /// <summary>Pointer positions are kept in 1/8 pixel.</summary>
    public const int PositionScale = 8;

    /// <summary>Largest screen side a tape may name, in pixels.</summary>
    public const int MaxScreenSide = 16384;

    /// <summary>Largest tape read: a long race with busy drawing stays far below.</summary>
    public const int MaxBytes = 256 * 1024;

    /// <summary>Largest unpacked body: room for the most frames and events a tape may have.</summary>
    public const int MaxBodyBytes = 4 * 1024 * 1024;

    /// <summary>Most frames a tape may have: ten minutes at 240 frames a second.</summary>
    public const int MaxFrames = 240 * 600;

    /// <summary>Most input events a tape may have.</summary>
    public const int MaxEvents = 100_000;

    /// <summary>Highest level number a tape may name.</summary>
    public const int MaxLevel = 100_000;

    /// <summary>Most gold a tape may claim.</summary>
    public const int MaxGold = 1_000_000;
}
