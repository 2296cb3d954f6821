using Server.Storage;

namespace Server.Races;

/// <summary>
/// The count groups of a best time, in the studio board's groups (<see cref="RankBucket"/>) of the negated time,
/// so that a faster time is a higher score there; equal times fall into periods of when they were reached.
/// </summary>
public readonly record struct TimeGroups(double Seconds, int Bucket, int Fine, long Period)
{
    /// <summary>A period spans 2^24 ms, about 4.7 hours.</summary>
    public const int PeriodBits = 24;

    /// <summary>The groups of a best of <paramref name="seconds"/> reached at <paramref name="reachedAt"/> ms.</summary>
    public static TimeGroups Of(float seconds, long reachedAt)
    {
        var score = RankBucket.Normalise(-seconds);
        return new TimeGroups(-(double)score, RankBucket.Of(score), RankBucket.FineOf(score), reachedAt >> PeriodBits);
    }

    /// <summary>The first fine group of the next coarse group: the fine groups ahead inside this one are below it.</summary>
    public int FineEnd => RankBucket.FirstFineAfter(Bucket);

    /// <summary>Times of this fine group are above this bound (and at most the time itself when it is the fastest there).</summary>
    public double FineLowerBound => -(double)RankBucket.FineUpperBound(Fine);

    /// <summary>The first millisecond of the period.</summary>
    public long PeriodStart => Period << PeriodBits;
}
