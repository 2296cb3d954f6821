/*
 * Reports races started and finished per level for a chosen period, as a page and as JSON. Both
 * handlers take the same path: Period reads the days from the query, the event store returns the
 * rows for them, and LevelFunnel.Of derives shares and spikes by comparing each row with the one
 * before, so rows must come in ascending level order for the comparisons to be made. The private
 * helpers format the table's cells.
 */
using System.Globalization;
using OxBasic.Wire;
using Server.AppEvents;
using Server.Dashboard.Auth;
using Server.Dashboard.Html;

namespace Server.Dashboard.Pages;

/// <summary>The level funnel of a period: chart and table, drops between levels marked.</summary>
public static class LevelsPage
{
    public static async Task<IResult> ShowAsync(HttpContext context, StaffAuth auth, IAppEventStore events, TimeProvider clock)
    {
        var period = Period.From(context, clock);
        var levels = LevelFunnel.Of(await events.LevelPeriodAsync(period.FromDay, period.ToDay, context.RequestAborted));
        var rows = Markup.Join(levels.Select(l => Markup.Of($"""
            <tr class="{(l.Spike ? "spike" : "")}"><td>{l.Row.Level}</td><td>{l.Row.Started}</td><td>{l.Row.Finished}</td>
            <td>{Share(l.FinishedShare)}</td><td>{Seconds(l.Row.MedianSeconds)}</td><td>{Share(l.WinShare)}</td>
            <td>{Share(l.StartsKept)}</td><td>{Change(l)}</td></tr>
            """)));
        // Without levels the table is left out, and the text from FunnelChart.Draw stands alone.
        var table = levels.Count == 0 ? Markup.Empty : Markup.Of($"""
            <div class="scroll"><table><thead><tr><th>Level</th><th>Started</th><th>Finished</th><th>Finished share</th><th>Median time</th>
            <th>Win share</th><th>Starts vs level before</th><th>Finished share change</th></tr></thead><tbody>{rows}</tbody></table></div>
            <p class="hint">Times run from a race's start to its finish in the same run of the game. Win share shows where finish events carry a result.</p>
            """);
        var session = (await auth.SessionAsync(context))!;
        return Layout.Page(context, session, "Levels", DashboardPaths.Levels,
            Markup.Of($"{period.Chooser(DashboardPaths.Levels)}{FunnelChart.Draw(levels)}{table}"));
    }

    /// <summary>The same funnel as JSON, for scripts of the studio's own.</summary>
    public static async Task<IResult> ApiAsync(HttpContext context, IAppEventStore events, TimeProvider clock)
    {
        var period = Period.From(context, clock);
        var levels = LevelFunnel.Of(await events.LevelPeriodAsync(period.FromDay, period.ToDay, context.RequestAborted));
        context.Response.Headers.CacheControl = "no-store";
        // Shares go out as fractions, 0.5 rather than 50%. The keys are what scripts read, so
        // renaming one breaks them.
        return Results.Json(levels.Select(l => new Dictionary<string, object?>
        {
            ["level"] = l.Row.Level, ["started"] = l.Row.Started, ["finished"] = l.Row.Finished, ["finishedShare"] = l.FinishedShare,
            ["medianSeconds"] = l.Row.MedianSeconds, ["winShare"] = l.WinShare, ["spike"] = l.Spike,
        }).ToList(), WireJson.Options);
    }

    /// <summary>
    /// The dash marks a share that cannot be computed, such as one of zero starts, and keeps it
    /// apart from a real 0%.
    /// </summary>
    private static string Share(double? share) => share is double s ? FunnelChart.Percent(s) : "—";

    private static string Seconds(double? seconds) => seconds is double s ? s.ToString("0.#", CultureInfo.InvariantCulture) + " s" : "—";

    /// <summary>
    /// The plus is added by hand because the format writes only a minus: 0.05 gives "+5 points",
    /// -0.125 gives "-12.5 points" and the spike mark. There is no change to show when the level
    /// before is missing or either level had no starts.
    /// </summary>
    private static Markup Change(LevelFunnel l) => l.ShareChange is double c
        ? Markup.Of($"{(c > 0 ? "+" : "")}{(c * 100).ToString("0.#", CultureInfo.InvariantCulture)} points{(l.Spike ? Markup.Of($" <strong class=\"spike\">▼ spike</strong>") : Markup.Empty)}")
        : Markup.Of($"—");
}
