using System.Numerics;

namespace Server.Races;

/// <summary>
/// The count groups of a verified gold total, exact on whole numbers: a fine group holds the totals that share
/// their bit length and their top 12 bits (so totals below 4096 each have a group of their own, and larger ones
/// share with fewer than one in 2^11 of their neighbours), a coarse group 64 fine groups; equal totals fall into
/// periods of when they were reached. Groups grow with the total, so more gold is a higher group.
/// </summary>
public readonly record struct GoldGroups(long Gold, long Bucket, long Fine, long Period)
{
    private const int TopBits = 12;
    private const int FinePerBucket = 6;

    /// <summary>The groups of <paramref name="gold"/> (at least 1) reached at <paramref name="reachedAt"/> ms.</summary>
    public static GoldGroups Of(long gold, long reachedAt)
    {
        var fine = FineOf(gold);
        return new GoldGroups(gold, fine >> FinePerBucket, fine, reachedAt >> TimeGroups.PeriodBits);
    }

    /// <summary>The first fine group of the next coarse group: the fine groups ahead inside this one are below it.</summary>
    public long FineEnd => (Bucket + 1) << FinePerBucket;

    /// <summary>The smallest total of the next fine group: the totals ahead inside this one are below it.</summary>
    public long FineUpperBound
    {
        get
        {
            var length = 64 - BitOperations.LeadingZeroCount((ulong)Gold);
            var shift = Math.Max(0, length - TopBits);
            return ((Gold >> shift) + 1) << shift;
        }
    }

    /// <summary>The first millisecond of the period.</summary>
    public long PeriodStart => Period << TimeGroups.PeriodBits;

    // Bit length first, then the top bits below the leading one: ordered as the totals are.
    private static long FineOf(long gold)
    {
        var length = 64 - BitOperations.LeadingZeroCount((ulong)gold);
        var shift = Math.Max(0, length - TopBits);
        return ((long)length << TopBits) | ((gold >> shift) & ((1L << TopBits) - 1));
    }
}
