namespace OxBasic.Wire.Races;

/// <summary>A verified board as the asking device sees it: the top list, its own line (null when it has none), the lines around it, and how many are on the board.</summary>
public sealed class RaceBoardReply
{
    public RaceBoardLine[] top = [];
    public RaceBoardLine? own;
    public RaceBoardLine[] around = [];
    public long entries;
}
