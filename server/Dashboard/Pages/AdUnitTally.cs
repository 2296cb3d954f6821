namespace Server.Dashboard.Pages;

/// <summary>The ad statistics of one ad unit: counts per step (0 load started, 1 loaded, 2 play started, 3 completed).</summary>
public sealed record AdUnitTally(int Network, int Kind, string Unit)
{
    public long[] Steps { get; } = new long[4];
}
