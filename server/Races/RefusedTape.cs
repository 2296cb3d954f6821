namespace Server.Races;

/// <summary>A tape the server did not believe: the device, the level it named (0 when unreadable), the reason's code and text, and when (ms since 1970).</summary>
public sealed record RefusedTape(long Id, string Device, int Level, string Code, string Reason, long ReceivedAt);
