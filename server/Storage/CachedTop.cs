namespace Server.Storage;

/// <summary>A top list as read at a board version, and when (milliseconds of the process's tick count).</summary>
public sealed record CachedTop(long Version, long ReadAt, IReadOnlyList<RankingEntry> Entries);
