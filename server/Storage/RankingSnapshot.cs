namespace Server.Storage;

/// <summary>
/// A board's top list and the asking device's standing: <see cref="OwnRank"/> is 0 when the device has no
/// result, and the profile fields are empty when the server knows nothing of it.
/// </summary>
public sealed record RankingSnapshot(IReadOnlyList<RankingEntry> Top, int OwnRank, float OwnScore, string? OwnNickName, int OwnCountry);
