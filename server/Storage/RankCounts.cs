namespace Server.Storage;

/// <summary>
/// The per-group counts of a set of bests, as the rank tables hold them: what a schema step fills from the
/// bests already stored, and what a bulk fill writes beside the bests it writes.
/// </summary>
public sealed class RankCounts
{
    public Dictionary<(int Kind, int Type, int Bucket), long> Coarse { get; } = [];

    public Dictionary<(int Kind, int Type, int Fine), long> Fine { get; } = [];

    public Dictionary<(int Kind, int Type, float Score, long Period), long> Ties { get; } = [];

    /// <summary>Counts one best.</summary>
    public void Add(int kind, int rankType, float score, long reachedAt)
    {
        score = RankBucket.Normalise(score);
        var coarse = (kind, rankType, RankBucket.Of(score));
        Coarse[coarse] = Coarse.GetValueOrDefault(coarse) + 1;
        var fine = (kind, rankType, RankBucket.FineOf(score));
        Fine[fine] = Fine.GetValueOrDefault(fine) + 1;
        var tie = (kind, rankType, score, RankBucket.PeriodOf(reachedAt));
        Ties[tie] = Ties.GetValueOrDefault(tie) + 1;
    }
}
