namespace Server.AppEvents;

/// <summary>
/// One level over a period: races started and finished, finishes that carried a result and those won, and
/// the timed races as (whole seconds, count) in ascending seconds.
/// </summary>
public sealed record LevelPeriodRow(int Level, long Started, long Finished, long Results, long Wins)
{
    public List<(int Seconds, long Count)> Times { get; } = [];

    /// <summary>The median race time in seconds (the middle second of the timed races, +0.5), or null when none was timed.</summary>
    public double? MedianSeconds
    {
        get
        {
            long total = 0;
            foreach (var (_, n) in Times)
                total += n;
            if (total == 0)
                return null;
            var middle = (total + 1) / 2;
            long seen = 0;
            foreach (var (seconds, n) in Times)
            {
                seen += n;
                if (seen >= middle)
                    return seconds + 0.5;
            }
            return null;
        }
    }
}
