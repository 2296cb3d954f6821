using System.Globalization;
using Server.Dashboard.Auth;
using Server.Dashboard.Html;
using Server.Dashboard.Storage;
using Server.Races;
using Server.Statistics;
using OxBasic.Wire.Races;

namespace Server.Dashboard.Pages;

/// <summary>
/// The verified race boards as players see them (a level's best times and the verified gold), each device with
/// the Boards page's hide action, the game's hidden devices with restore, and the latest refused tapes with
/// their reasons for moderation. Devices are shown by their nickname on the statistics boards, where they have one, and their masked id.
/// </summary>
public static class VerifiedPage
{
    public const int Shown = 100;
    public const int RefusedShown = 100;

    // The race boards are the game's own devices, kept under its kind.
    private static int Kind => Game.Flow.GameConst.GameKind;

    public static async Task<IResult> ShowAsync(HttpContext context, StaffAuth auth, IDashboardStore dashboard, IRaceStore races, MachineMask mask)
    {
        var session = (await auth.SessionAsync(context))!;
        var level = Level(context.Request.Query["level"].ToString());
        var ct = context.RequestAborted;
        // No device asks, so there is no own entry: only the top list.
        var times = await races.TimeBoardAsync(level, "", Shown, 0, ct);
        var gold = await races.GoldBoardAsync("", Shown, 0, ct);
        var hidden = await dashboard.HiddenDevicesAsync(Kind, ct);
        var refused = await races.RefusedAsync(RefusedShown, ct);
        var nickNames = await dashboard.NickNamesAsync(Kind, times.Top.Concat(gold.Top).Select(e => e.Device).Distinct(StringComparer.Ordinal).ToArray(), ct);

        var back = Markup.Of($"<input type=\"hidden\" name=\"from\" value=\"verified\"><input type=\"hidden\" name=\"level\" value=\"{level}\">");
        Markup Rows(RaceBoard board, Func<double, string> value) => Markup.Join(board.Top.Select(e => Markup.Of($"""
            <tr><td>{e.Rank}</td><td class="nick">{nickNames.GetValueOrDefault(e.Device, "")}</td><td><code>{mask.Mask(e.Device)}</code></td><td>{value(e.Value)}</td><td>{Layout.Time(e.ReachedAt * 1000)}</td>
            <td>{BoardsPage.DeviceForm(session, Kind, e.Device, false, back)}</td></tr>
            """)));
        Markup Table(RaceBoard board, string cssClass, string valueName, Func<double, string> value, string empty) => board.Top.Count == 0
            ? Markup.Of($"<p class=\"empty\">{empty}</p>")
            : Markup.Of($"""
                <div class="scroll"><table class="{cssClass}"><thead><tr><th>#</th><th>Nickname</th><th>Device</th><th>{valueName}</th><th>Reached</th><th></th></tr></thead>
                <tbody>{Rows(board, value)}</tbody></table></div>
                """);
        var hiddenRows = Markup.Join(hidden.Select(h => Markup.Of($"""
            <tr><td class="nick">{h.NickName ?? ""}</td><td><code>{mask.Mask(h.Machine)}</code></td><td>{h.HiddenBy}</td><td>{Layout.Time(h.HiddenAt)}</td>
            <td>{BoardsPage.DeviceForm(session, Kind, h.Machine, true, back)}</td></tr>
            """)));
        var refusedRows = Markup.Join(refused.Select(r => Markup.Of($"""
            <tr><td>{Layout.Time(r.ReceivedAt * 1000)}</td><td><code>{mask.Mask(r.Device)}</code></td><td>{(r.Level == 0 ? "" : r.Level.ToString(CultureInfo.InvariantCulture))}</td>
            <td><code>{r.Code}</code></td><td>{r.Reason}</td></tr>
            """)));

        return Layout.Page(context, session, "Verified races", DashboardPaths.Verified, Markup.Of($"""
            {Layout.Notice(context)}
            <form method="get" action="{DashboardPaths.Verified}" class="row">
            <label>Level <input type="number" name="level" value="{level}" min="1" max="{RaceTapeFormat.MaxLevel}"></label><button>Show</button></form>
            <h2>Best times of level {level}</h2>
            <p>{times.Entries} {(times.Entries == 1 ? "device" : "devices")} on the board; hidden devices are left out.</p>
            {Table(times, "times", "Time", v => v.ToString("0.00", CultureInfo.InvariantCulture) + " s", "No verified win of this level yet.")}
            <h2>Verified gold</h2>
            {Table(gold, "gold", "Gold", v => v.ToString("0", CultureInfo.InvariantCulture), "No verified gold yet.")}
            <h2>Hidden devices</h2>
            {(hidden.Count == 0 ? Markup.Of($"<p class=\"empty\">No device is hidden.</p>") : Markup.Of($"<div class=\"scroll\"><table class=\"hidden\"><thead><tr><th>Nickname</th><th>Device</th><th>Hidden by</th><th>When</th><th></th></tr></thead><tbody>{hiddenRows}</tbody></table></div>"))}
            <h2>Refused tapes</h2>
            {(refused.Count == 0 ? Markup.Of($"<p class=\"empty\">No tape has been refused.</p>") : Markup.Of($"<div class=\"scroll\"><table class=\"refused\"><thead><tr><th>When</th><th>Device</th><th>Level</th><th>Code</th><th>Reason</th></tr></thead><tbody>{refusedRows}</tbody></table></div>"))}
            """));
    }

    /// <summary>The page of <paramref name="level"/>, where a hide or restore made on it leads back to.</summary>
    public static string Back(string level) => $"{DashboardPaths.Verified}?level={Level(level)}";

    private static int Level(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= RaceTapeFormat.MaxLevel ? n : 1;
}
