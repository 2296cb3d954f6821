using OxBasic.Wire.AppEvents;

namespace Server.AppEvents;

/// <summary>
/// The app events the clients upload, kept once per event id, and the level funnel read from them. The
/// schema has its own version track beside the statistics store's.
/// </summary>
public interface IAppEventStore
{
    /// <summary>Brings the app-event tables up to the latest version; safe when several processes start at once.</summary>
    Task MigrateAsync(CancellationToken ct);

    /// <summary>Stores the events whose id is new, in one transaction; returns how many were new.</summary>
    Task<int> StoreAsync(IReadOnlyList<ReceivedEvent> events, CancellationToken ct);

    /// <summary>Per level, races started and finished, in level order.</summary>
    Task<List<LevelFunnelRow>> LevelFunnelAsync(CancellationToken ct);

    /// <summary>Per level, the funnel of the UTC days <paramref name="fromDay"/> to <paramref name="toDay"/> (days since 1970), in level order.</summary>
    Task<List<LevelPeriodRow>> LevelPeriodAsync(long fromDay, long toDay, CancellationToken ct);

    /// <summary>How many events of each name that starts with <paramref name="prefix"/> were logged in [<paramref name="fromMs"/>, <paramref name="toMs"/>).</summary>
    Task<List<(string Name, long Count)>> CountByNameAsync(string prefix, long fromMs, long toMs, CancellationToken ct);

    /// <summary>The stored events named <paramref name="name"/>, in the order they were logged (for operators and tests).</summary>
    Task<List<AppEventItem>> ReadAsync(string name, CancellationToken ct);
}
