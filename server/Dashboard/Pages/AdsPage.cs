/*
 * Turns counted event names into the ad statistics page. ShowAsync asks the event store for the
 * counts under each of the two name prefixes within the chosen period, and Tally splits the
 * statistic names into network, kind, ad unit and step, adding up the counts of each unit. The
 * rows are then built as Markup, which escapes the values taken from event names, and Layout.Page
 * wraps the result.
 */
using System.Globalization;
using Server.AppEvents;
using Server.Dashboard.Auth;
using Server.Dashboard.Html;

namespace Server.Dashboard.Pages;

/// <summary>
/// The ad statistics the game reports through the app events, per network and ad unit: requests (loads
/// started), fills (loads that succeeded), shows (plays started), completed plays, rewards (completed
/// rewarded videos) and the fill rate; and the house-ad clicks.
/// </summary>
public static class AdsPage
{
    /// <summary>Event names of the ad statistics: "A--D--S+{network}+{ad kind}+{ad unit id}+{step}".</summary>
    public const string StatisticPrefix = "A--D--S+";

    /// <summary>Event name of a house-ad click: "HouseAdClick+{picture}".</summary>
    public const string HouseAdClickPrefix = "HouseAdClick+";

    /// <summary>
    /// The position is the network number found in the event name, so the order must not change and
    /// new names belong at the end. Name shows a number beyond the array as digits.
    /// </summary>
    private static readonly string[] Networks =
        ["ADMOB", "AudienceNetwork", "Mintegral", "Union", "TopOn", "AD4399", "IronSource", "EXTypeAD", "TencentAD", "JSAd", "Sunit", "Applove"];

    /// <summary>
    /// Indexed by the kind number in the event name; ShowAsync relies on RewardedVideo being 1 for
    /// its rewards column.
    /// </summary>
    private static readonly string[] Kinds = ["None", "RewardedVideo", "InterstitialVideo", "Interstitial", "Native", "Banner"];

    public static async Task<IResult> ShowAsync(HttpContext context, StaffAuth auth, IAppEventStore events, TimeProvider clock)
    {
        // The session cannot be null behind StaffOnly, which answers requests without one before
        // the page runs.
        var session = (await auth.SessionAsync(context))!;
        var period = Period.From(context, clock);
        var ct = context.RequestAborted;
        var units = Tally(await events.CountByNameAsync(StatisticPrefix, period.FromMs, period.ToMs, ct));
        var clicks = await events.CountByNameAsync(HouseAdClickPrefix, period.FromMs, period.ToMs, ct);

        // Rewards repeat the completed plays for kind 1 and show a dash for other kinds. The fill
        // rate is a dash when there are no requests, which avoids dividing by zero, and is capped
        // at 1: 12 fills for 10 requests show as a full rate.
        var rows = Markup.Join(units.Select(u => Markup.Of($"""
            <tr><td>{Name(Networks, u.Network)}</td><td>{Name(Kinds, u.Kind)}</td><td><code>{u.Unit}</code></td>
            <td>{u.Steps[0]}</td><td>{u.Steps[1]}</td><td>{u.Steps[2]}</td><td>{u.Steps[3]}</td><td>{(u.Kind == 1 ? u.Steps[3].ToString(CultureInfo.InvariantCulture) : "—")}</td>
            <td>{(u.Steps[0] == 0 ? "—" : FunnelChart.Percent(Math.Min(1, (double)u.Steps[1] / u.Steps[0])))}</td></tr>
            """)));
        var clickRows = Markup.Join(clicks.Select(c => Markup.Of($"<tr><td>{c.Name[HouseAdClickPrefix.Length..]}</td><td>{c.Count}</td></tr>")));
        return Layout.Page(context, session, "Ads", DashboardPaths.Ads, Markup.Of($"""
            {period.Chooser(DashboardPaths.Ads)}
            {(units.Count == 0 ? Markup.Of($"<p class=\"empty\">No ad statistics in this period.</p>") : Markup.Of($"""
                <div class="scroll"><table><thead><tr><th>Network</th><th>Kind</th><th>Ad unit</th><th>Requests</th><th>Fills</th><th>Shows</th>
                <th>Completed</th><th>Rewards</th><th>Fill rate</th></tr></thead><tbody>{rows}</tbody></table></div>
                """))}
            <p class="hint">Network ads report no clicks to the game; clicks are counted for house ads only.</p>
            <h2>House-ad clicks</h2>
            {(clicks.Count == 0 ? Markup.Of($"<p class=\"empty\">No house-ad clicks in this period.</p>") : Markup.Of($"<table><thead><tr><th>Picture</th><th>Clicks</th></tr></thead><tbody>{clickRows}</tbody></table>"))}
            """));
    }

    /// <summary>The counts per network, kind and ad unit, from event names; names that do not parse are left out.</summary>
    public static List<AdUnitTally> Tally(IEnumerable<(string Name, long Count)> counts)
    {
        var units = new Dictionary<(int, int, string), AdUnitTally>();
        foreach (var (name, count) in counts)
        {
            var parts = name.Split('+');
            // Number accepts no sign, so step cannot be negative and the upper bound alone keeps
            // it inside the four counters.
            if (parts.Length < 5 || !Number(parts[1], out var network) || !Number(parts[2], out var kind)
                || !Number(parts[^1], out var step) || step > 3)
                continue;
            // An ad unit id may itself contain a plus, so whatever lies between the kind and the
            // last part is joined again: "A--D--S+0+1+ab+cd+2" gives network 0, kind 1, unit
            // "ab+cd", step 2.
            var unit = string.Join('+', parts[3..^1]);
            if (!units.TryGetValue((network, kind, unit), out var tally))
                units[(network, kind, unit)] = tally = new AdUnitTally(network, kind, unit);
            tally.Steps[step] += count;
        }
        return units.Values.OrderBy(u => u.Network).ThenBy(u => u.Kind).ThenBy(u => u.Unit, StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// NumberStyles.None takes digits alone: "-1", " 1" and an empty text fail, and so does a
    /// number too large for an int.
    /// </summary>
    private static bool Number(string text, out int value) => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    private static string Name(string[] names, int value) =>
        value >= 0 && value < names.Length ? names[value] : value.ToString(CultureInfo.InvariantCulture);
}
