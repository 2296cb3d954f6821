/*
 * Shows one leaderboard with the hidden devices and the audit log, and handles the buttons that
 * hide or restore a device. ShowAsync brings the query values into range, reads the three lists
 * from the store and renders them. Each device row carries a form from DeviceForm, which posts the
 * device together with the fields that say where to return. HideAsync and RestoreAsync both lead
 * to ChangeAsync, which checks the posted values, asks the store for the change and sends the
 * browser back with a message.
 */
using System.Globalization;
using Microsoft.Extensions.Options;
using Server.Dashboard.Auth;
using Server.Dashboard.Html;
using Server.Dashboard.Storage;
using Server.Options;
using Server.Statistics;

namespace Server.Dashboard.Pages;

/// <summary>
/// The leaderboards as staff see them: search by nickname, hide a device from every board of its game kind
/// or restore it, the hidden devices and the audit log. Devices are shown by their masked id, the one the
/// app events carry too.
/// </summary>
public static class BoardsPage
{
    public const int Shown = 100;
    public const int AuditShown = 50;

    /// <summary>
    /// The numbers travel in the "type" field. ShowAsync accepts just 1 and 2, so another entry
    /// here would be offered in the list but fall back to 1 until that check knows it too.
    /// </summary>
    private static readonly (int Type, string Name)[] RankTypes = [(1, "Score"), (2, "Star")];

    public static async Task<IResult> ShowAsync(HttpContext context, StaffAuth auth, IDashboardStore store,
        IOptions<StatisticsOptions> statistics, MachineMask mask)
    {
        // StaffOnly has already turned away requests without a session, so this is not null here.
        var session = (await auth.SessionAsync(context))!;
        // Sorted so that the lowest kind is the default. At least one accepted kind must be
        // configured, since kinds[0] is read on every request.
        var kinds = statistics.Value.AcceptedKinds.Order().ToArray();
        var kind = Int(context.Request.Query["kind"], kinds[0]);
        // A number that parses but is not an accepted kind gets the default board instead of an
        // error.
        if (!kinds.Contains(kind))
            kind = kinds[0];
        var type = Int(context.Request.Query["type"], 1) is 2 ? 2 : 1;
        var search = context.Request.Query["q"].ToString().Trim();
        // The same limit as the search field's maxlength, repeated here because an address can be
        // typed by hand.
        if (search.Length > 64)
            search = search[..64];
        var ct = context.RequestAborted;
        var board = await store.BoardAsync(kind, type, search.Length == 0 ? null : search, Shown, ct);
        var hidden = await store.HiddenDevicesAsync(kind, ct);
        // Takes no kind, unlike the two reads before it, so the log does not follow the chosen
        // board.
        var audit = await store.AuditLogAsync(AuditShown, ct);

        var kindOptions = Markup.Join(kinds.Select(k => k == kind
            ? Markup.Of($"<option value=\"{k}\" selected>{k}</option>") : Markup.Of($"<option value=\"{k}\">{k}</option>")));
        var typeOptions = Markup.Join(RankTypes.Select(t => t.Type == type
            ? Markup.Of($"<option value=\"{t.Type}\" selected>{t.Name}</option>") : Markup.Of($"<option value=\"{t.Type}\">{t.Name}</option>")));
        // Carries the board type and search through the post so that ChangeAsync can rebuild this
        // view; the kind is missing here because DeviceForm adds it itself.
        var back = Markup.Of($"<input type=\"hidden\" name=\"type\" value=\"{type}\"><input type=\"hidden\" name=\"q\" value=\"{search}\">");
        // A position of 0 is printed as an empty cell. The visible cell holds the masked id, while
        // the form gets the machine id itself, which ChangeAsync needs to check it and pass it to
        // the store.
        var rows = Markup.Join(board.Select(e => Markup.Of($"""
            <tr class="{(e.Hidden ? "hidden-device" : "")}"><td>{(e.Position == 0 ? "" : e.Position.ToString(CultureInfo.InvariantCulture))}</td>
            <td class="nick">{e.NickName ?? ""}</td><td>{e.Score}</td><td>{e.Country}</td><td>{Layout.Time(e.ReachedAt)}</td>
            <td><code>{mask.Mask(e.Machine)}</code></td><td>{(e.Hidden ? "hidden" : "shown")}</td>
            <td>{DeviceForm(session, kind, e.Machine, e.Hidden, back)}</td></tr>
            """)));
        var boardTable = board.Count == 0
            ? Markup.Of($"<p class=\"empty\">{(search.Length == 0 ? "No results on this board yet." : "No nickname on this board contains that text.")}</p>")
            : Markup.Of($"""
                <div class="scroll"><table class="board"><thead><tr><th>#</th><th>Nickname</th><th>Best</th><th>Country</th><th>Reached</th>
                <th>Device</th><th>On boards</th><th></th></tr></thead><tbody>{rows}</tbody></table></div>
                """);
        // Everything in this list is hidden, so the form is asked for with hidden set to true and
        // offers Restore.
        var hiddenRows = Markup.Join(hidden.Select(h => Markup.Of($"""
            <tr><td class="nick">{h.NickName ?? ""}</td><td><code>{mask.Mask(h.Machine)}</code></td><td>{h.HiddenBy}</td><td>{Layout.Time(h.HiddenAt)}</td>
            <td>{DeviceForm(session, kind, h.Machine, true, back)}</td></tr>
            """)));
        var auditRows = Markup.Join(audit.Select(a => Markup.Of($"<tr><td>{Layout.Time(a.At)}</td><td>{a.Admin}</td><td>{a.Action}</td><td>{a.Target}</td><td>{a.Detail ?? ""}</td></tr>")));

        return Layout.Page(context, session, "Boards", DashboardPaths.Boards, Markup.Of($"""
            {Layout.Notice(context)}
            <form method="get" action="{DashboardPaths.Boards}" class="row">
            <label>Game kind <select name="kind">{kindOptions}</select></label><label>Board <select name="type">{typeOptions}</select></label>
            <label>Nickname <input type="search" name="q" value="{search}" maxlength="64"></label><button>Show</button></form>
            {boardTable}
            <h2>Hidden devices</h2>
            {(hidden.Count == 0 ? Markup.Of($"<p class=\"empty\">No device is hidden.</p>") : Markup.Of($"<div class=\"scroll\"><table><thead><tr><th>Nickname</th><th>Device</th><th>Hidden by</th><th>When</th><th></th></tr></thead><tbody>{hiddenRows}</tbody></table></div>"))}
            <h2>Audit log</h2>
            {(audit.Count == 0 ? Markup.Of($"<p class=\"empty\">Nothing has been changed yet.</p>") : Markup.Of($"<div class=\"scroll\"><table class=\"audit\"><thead><tr><th>When</th><th>Who</th><th>What</th><th>On</th><th>Detail</th></tr></thead><tbody>{auditRows}</tbody></table></div>"))}
            """));
    }

    public static Task<IResult> HideAsync(HttpContext context, StaffAuth auth, IDashboardStore store, IOptions<StatisticsOptions> statistics, MachineMask mask) =>
        ChangeAsync(context, auth, store, statistics, mask, hide: true);

    public static Task<IResult> RestoreAsync(HttpContext context, StaffAuth auth, IDashboardStore store, IOptions<StatisticsOptions> statistics, MachineMask mask) =>
        ChangeAsync(context, auth, store, statistics, mask, hide: false);

    /// <summary>
    /// Shared by hiding and restoring, which differ in the store call and the wording of the
    /// message.
    /// </summary>
    private static async Task<IResult> ChangeAsync(HttpContext context, StaffAuth auth, IDashboardStore store,
        IOptions<StatisticsOptions> statistics, MachineMask mask, bool hide)
    {
        var session = (await auth.SessionAsync(context))!;
        // StaffOnly has read the form while checking its token, so this returns the parsed result
        // without reading the body again.
        var form = context.Request.Form;
        // A missing or unreadable kind becomes -1, which is then looked up among the accepted
        // kinds like any other number.
        var kind = Int(form["kind"], -1);
        var machine = form["machine"].ToString();
        // Worked out before the checks because a refusal needs it too. The kind and type may still
        // be out of range, which ShowAsync corrects when the address is opened. The search text is
        // escaped so that "a&b" stays one value, "a%26b", instead of starting a new field.
        var back = form["from"] == "verified"
            ? VerifiedPage.Back(form["level"].ToString())
            : $"{DashboardPaths.Boards}?kind={kind}&type={Int(form["type"], 1)}&q={Uri.EscapeDataString(form["q"].ToString())}";
        // RequestCheck.Machine returns null when it has no objection to the id, so a value other
        // than null means refusal.
        if (!statistics.Value.AcceptedKinds.Contains(kind) || RequestCheck.Machine(machine) is not null)
            return Layout.Failed(context, back, "No such device.");
        var label = mask.Mask(machine);
        // The result is false when the device was already in the wanted state, as after a second
        // click, and the message then says so. The masked label goes to the store along with who
        // acted and when.
        var changed = hide
            ? await store.HideDeviceAsync(kind, machine, label, session.Admin, auth.NowMicros, context.RequestAborted)
            : await store.RestoreDeviceAsync(kind, machine, label, session.Admin, auth.NowMicros, context.RequestAborted);
        var done = changed ? $"Device {label} is {(hide ? "hidden from" : "back on")} the boards." : $"Device {label} was {(hide ? "hidden" : "shown")} already.";
        return Layout.Done(context, back, done);
    }

    /// <summary>The hide or restore button of one device; <paramref name="back"/> holds the fields that say where to return.</summary>
    public static Markup DeviceForm(StaffSession session, int kind, string machine, bool hidden, Markup back) => Markup.Of($"""
        <form method="post" action="{(hidden ? DashboardPaths.RestoreDevice : DashboardPaths.HideDevice)}" class="inline">{Layout.FormToken(session)}
        <input type="hidden" name="kind" value="{kind}"><input type="hidden" name="machine" value="{machine}">{back}
        <button class="{(hidden ? "restore" : "hide")}">{(hidden ? "Restore" : "Hide")}</button></form>
        """);

    /// <summary>
    /// Several values under one name are joined with commas, so "kind=1&amp;kind=2" reads as "1,2",
    /// does not parse and gives the fallback, as an absent field does.
    /// </summary>
    private static int Int(Microsoft.Extensions.Primitives.StringValues value, int fallback) =>
        int.TryParse(value.ToString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : fallback;
}
