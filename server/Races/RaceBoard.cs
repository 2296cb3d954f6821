namespace Server.Races;

/// <summary>A board as one device sees it: the top list, its own entry (null when it has none) and the entries around it.</summary>
public sealed record RaceBoard(IReadOnlyList<BoardEntry> Top, BoardEntry? Own, IReadOnlyList<BoardEntry> Around, long Entries);
