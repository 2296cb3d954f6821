namespace Server.Storage;

/// <summary>
/// Everything the server keeps: each device's best result per game kind and rank type, and its nickname and
/// country per game kind. Implementations hold no state between calls, so several processes may share a database.
/// </summary>
public interface IStudioStore
{
    /// <summary>Brings the schema up to the latest version; safe when several processes start at once.</summary>
    Task MigrateAsync(CancellationToken ct);

    /// <summary>
    /// Keeps <paramref name="score"/> as the device's best when it is higher than the stored one (a new best
    /// takes <paramref name="reachedAt"/>; an equal one keeps the earlier time). A non-null nickname replaces
    /// the stored one.
    /// </summary>
    Task SubmitAsync(int kind, int rankType, string machine, float score, string? nickName, long reachedAt, CancellationToken ct);

    /// <summary>The top <paramref name="top"/> bests in rank order, and the asking device's standing and profile.</summary>
    Task<RankingSnapshot> GetRankingAsync(int kind, int rankType, string machine, int top, CancellationToken ct);

    /// <summary>Stores the device's country and returns the stored value.</summary>
    Task<int> SetCountryAsync(int kind, string machine, int country, CancellationToken ct);

    /// <summary>Stores the device's nickname and returns the stored value.</summary>
    Task<string?> SetNickNameAsync(int kind, string machine, string nickName, CancellationToken ct);
}
