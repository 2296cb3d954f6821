namespace Server.Storage;

/// <summary>
/// Order-preserving groups of a board's bests, so that a rank is a sum of a few hundred counts plus a count
/// over a few rows instead of a count over every better row. Scores fall into coarse groups (the high 16 bits
/// of a float's ordered bit pattern: 128 per power of two) and fine groups (the high 24 bits: 256 in each
/// coarse group); equal scores fall into periods of the time their best was reached (<see cref="PeriodBits"/>).
/// </summary>
public static class RankBucket
{
    /// <summary>A period spans 2^34 microseconds, about 4.8 hours.</summary>
    public const int PeriodBits = 34;

    private const int CoarseShift = 16;
    private const int FineShift = 8;

    /// <summary>-0 and +0 compare equal in SQL and must share a group, so scores are stored as +0.</summary>
    public static float Normalise(float score) => score == 0f ? 0f : score;

    /// <summary>The coarse group of <paramref name="score"/>.</summary>
    public static int Of(float score) => OrderKey(Normalise(score)) >> CoarseShift;

    /// <summary>The fine group of <paramref name="score"/>: its coarse group is <c>FineOf(score) &gt;&gt; 8</c>.</summary>
    public static int FineOf(float score) => OrderKey(Normalise(score)) >> FineShift;

    /// <summary>The first fine group of the coarse group after <paramref name="bucket"/>.</summary>
    public static int FirstFineAfter(int bucket) => (bucket + 1) << (CoarseShift - FineShift);

    /// <summary>The period of a best reached at <paramref name="reachedAt"/> microseconds.</summary>
    public static long PeriodOf(long reachedAt) => reachedAt >> PeriodBits;

    /// <summary>The first microsecond of <paramref name="period"/>.</summary>
    public static long PeriodStart(long period) => period << PeriodBits;

    /// <summary>The smallest float of the next coarse group: scores of group <paramref name="bucket"/> are below it.</summary>
    public static float UpperBound(int bucket) => FromKey((bucket + 1) << CoarseShift);

    /// <summary>The smallest float of the next fine group: scores of fine group <paramref name="fine"/> are below it.</summary>
    public static float FineUpperBound(int fine) => FromKey((fine + 1) << FineShift);

    private static float FromKey(int key) => BitConverter.Int32BitsToSingle(key >= 0 ? key : key ^ 0x7FFFFFFF);

    private static int OrderKey(float score)
    {
        int bits = BitConverter.SingleToInt32Bits(score);
        return bits >= 0 ? bits : bits ^ 0x7FFFFFFF;
    }
}
