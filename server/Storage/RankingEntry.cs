namespace Server.Storage;

/// <summary>One best result with the device's profile, as a ranking list shows it.</summary>
public sealed record RankingEntry(string Machine, float Score, string? NickName, int Country);
