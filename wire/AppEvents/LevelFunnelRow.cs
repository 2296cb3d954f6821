namespace OxBasic.Wire.AppEvents;

/// <summary>One level of GET /stats/levels: races started and finished, and the share of started races that finished.</summary>
public sealed class LevelFunnelRow
{
    public int level;
    public long started;
    public long finished;

    /// <summary>finished / started; null while no race of the level started.</summary>
    public double? finishedShare;
}
