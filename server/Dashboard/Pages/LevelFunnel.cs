using Server.AppEvents;

namespace Server.Dashboard.Pages;

/// <summary>
/// One level of the funnel with its change from the level before: the share of starts kept, and how far the
/// share of finished races fell. A level whose finished share falls by <see cref="SpikePoints"/> or more from
/// the level before is marked as a difficulty spike.
/// </summary>
public sealed record LevelFunnel(LevelPeriodRow Row, double? FinishedShare, double? WinShare, double? StartsKept, double? ShareChange, bool Spike)
{
    public const double SpikePoints = 0.10;

    public static List<LevelFunnel> Of(IReadOnlyList<LevelPeriodRow> rows)
    {
        var list = new List<LevelFunnel>(rows.Count);
        LevelFunnel? before = null;
        foreach (var row in rows)
        {
            double? share = row.Started == 0 ? null : Math.Min(1, (double)row.Finished / row.Started);
            double? win = row.Results == 0 ? null : (double)row.Wins / row.Results;
            double? kept = before is { Row.Started: > 0 } && before.Row.Level == row.Level - 1 ? (double)row.Started / before.Row.Started : null;
            double? change = before is { FinishedShare: double b } && before.Row.Level == row.Level - 1 && share is double s ? s - b : null;
            var funnel = new LevelFunnel(row, share, win, kept, change, change <= -SpikePoints);
            list.Add(funnel);
            before = funnel;
        }
        return list;
    }
}
