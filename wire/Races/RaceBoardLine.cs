namespace OxBasic.Wire.Races;

/// <summary>One line of a verified board: rank, device (a stand-in hash for other devices), value (seconds or gold) and when it was reached (ms since 1970).</summary>
public sealed class RaceBoardLine
{
    public long rank;
    public string device = "";
    public double value;
    public long reachedAt;
}
