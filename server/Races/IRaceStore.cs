namespace Server.Races;

/// <summary>
/// The verified race results: every counted tape once, each device's best winning time per level, its verified
/// gold under the real-time rule, and the refused tapes for moderation. Holds no state between calls, so several
/// server processes may share one database.
/// </summary>
public interface IRaceStore : IAsyncDisposable
{
    Task MigrateAsync(CancellationToken ct);

    /// <summary>
    /// Stores a verified race once per tape. Its gold and game seconds count only while the device's counted game
    /// seconds stay within the wall-clock time since its first race plus <paramref name="allowanceSeconds"/>.
    /// </summary>
    Task<RecordOutcome> RecordAsync(VerifiedRace race, double allowanceSeconds, CancellationToken ct);

    /// <summary>True when the tape with this hash is stored: it was verified and counted before.</summary>
    Task<bool> HasTapeAsync(string tapeHash, CancellationToken ct);

    /// <summary>The fastest verified wins of <paramref name="level"/> (ties: who reached it first), as <paramref name="device"/> sees them.</summary>
    Task<RaceBoard> TimeBoardAsync(int level, string device, int top, int around, CancellationToken ct);

    /// <summary>The most verified gold (ties: who reached it first), as <paramref name="device"/> sees it.</summary>
    Task<RaceBoard> GoldBoardAsync(string device, int top, int around, CancellationToken ct);

    /// <summary>Notes a refused tape with its reason.</summary>
    Task RefuseAsync(RefusedTape refused, CancellationToken ct);

    /// <summary>The latest refused tapes, newest first: the moderation list.</summary>
    Task<IReadOnlyList<RefusedTape>> RefusedAsync(int count, CancellationToken ct);
}
