namespace Server.Races;

/// <summary>One line of a race board: the rank, the device (masked unless it is the asking one), its value and when it was reached (ms since 1970).</summary>
public sealed record BoardEntry(long Rank, string Device, double Value, long ReachedAt);
