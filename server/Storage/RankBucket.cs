namespace Server.Storage;

/// <summary>
/// Coarse, order-preserving groups of scores: the high 16 bits of a float's ordered bit pattern, so each power
/// of two holds 128 groups. A board keeps a count of bests per group, and a rank is the sum of the groups
/// above plus a count inside the device's own group, instead of a count over every better row.
/// </summary>
public static class RankBucket
{
    /// <summary>-0 and +0 compare equal in SQL and must share a group, so scores are stored as +0.</summary>
    public static float Normalise(float score) => score == 0f ? 0f : score;

    public static int Of(float score) => OrderKey(Normalise(score)) >> 16;

    /// <summary>The smallest float of the next group: scores of group <paramref name="bucket"/> are below it.</summary>
    public static float UpperBound(int bucket)
    {
        int key = (bucket + 1) << 16;
        return BitConverter.Int32BitsToSingle(key >= 0 ? key : key ^ 0x7FFFFFFF);
    }

    private static int OrderKey(float score)
    {
        int bits = BitConverter.SingleToInt32Bits(score);
        return bits >= 0 ? bits : bits ^ 0x7FFFFFFF;
    }
}
