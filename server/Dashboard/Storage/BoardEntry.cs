namespace Server.Dashboard.Storage;

/// <summary>One best on a board as staff see it: its position among all bests, hidden ones included.</summary>
public sealed record BoardEntry(int Position, string Machine, float Score, string? NickName, int Country, long ReachedAt, bool Hidden);
