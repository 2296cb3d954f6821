namespace OxBasic.Wire.Races;

/// <summary>
/// The server's answer to a submitted tape that re-ran to exactly its claim: the race, whether it was counted
/// before (the same tape again), whether its gold counted under the real-time rule, whether it is the device's
/// new best time, and the device's rank on the level's time board (0 when it has no winning time there).
/// </summary>
public sealed class RaceVerdict
{
    public int level;
    public bool won;
    public float raceSeconds;
    public int gold;
    public bool duplicate;
    public bool goldCounted;
    public bool newBest;
    public long rank;
    public double bestSeconds;
}
