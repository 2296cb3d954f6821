/*
 * Serves the staff page for the game's downloadable content and handles the two posts that change
 * an ad configuration document: save and roll back. Both look up the document, run the text
 * through AdConfigCheck, and then either render the page again with the problems or hand over to
 * SaveVersionAsync, which writes the served document, the version and the audit entry in that
 * order. A finished change or a failed lookup ends in a redirect whose message Layout.Notice shows
 * on the next view. RenderAsync builds the page for plain views and rejected texts alike. The
 * class holds no state: texts come from ContentFiles, history from IDashboardStore.
 */
using System.Globalization;
using System.Text.Json;
using Server.Dashboard.Auth;
using Server.Dashboard.Content;
using Server.Dashboard.Html;
using Server.Dashboard.Storage;

namespace Server.Dashboard.Pages;

/// <summary>
/// The content the game downloads: ad configuration documents (edited, checked before they are served,
/// kept in versions that can be rolled back to), and the house-ad list with its pictures
/// (<see cref="HouseAdsSection"/>).
/// </summary>
public static class ContentPage
{
    /// <summary>
    /// Limits the table only. RollBackAsync looks an id up directly in the store, so this number
    /// does not bound what can be restored.
    /// </summary>
    public const int VersionsShown = 20;

    /// <summary>
    /// Passes null as the shown text so that RenderAsync reads the stored document. Without a doc
    /// in the query the name is empty, and RenderAsync picks the first document.
    /// </summary>
    public static async Task<IResult> ShowAsync(HttpContext context, StaffAuth auth, IDashboardStore store, ContentFiles files) =>
        await RenderAsync(context, auth, store, files, context.Request.Query["doc"].ToString(), null, [], StatusCodes.Status200OK);

    public static async Task<IResult> SaveConfigAsync(HttpContext context, StaffAuth auth, IDashboardStore store, ContentFiles files)
    {
        // The handler relies on running for a signed-in request; the session supplies the name
        // recorded with the version and the audit entry.
        var session = (await auth.SessionAsync(context))!;
        var form = context.Request.Form;
        var doc = form["doc"].ToString();
        var text = form["document"].ToString();
        // DocumentPath is asked first, so a name it gives no path for is never read. The text read
        // here is kept as current, because the first save needs the content from before the write.
        if (files.DocumentPath(doc) is null || await files.ReadDocumentAsync(doc, context.RequestAborted) is not { } current)
            return Layout.Failed(context, DashboardPaths.Content, "No such ad configuration document.");
        // The limit counts UTF-8 bytes, not characters, so an "é" counts as two. A text over it is
        // not passed to AdConfigCheck; the size is then the only problem reported.
        var problems = System.Text.Encoding.UTF8.GetByteCount(text) > auth.Options.MaxDocumentBytes
            ? [$"the document is larger than {auth.Options.MaxDocumentBytes} bytes"]
            : AdConfigCheck.Problems(text);
        // Nothing has been written yet. The posted text goes back into the text area, so the
        // editor can correct it instead of starting over.
        if (problems.Count > 0)
            return await RenderAsync(context, auth, store, files, doc, text, problems, StatusCodes.Status422UnprocessableEntity);
        await SaveVersionAsync(context, auth, store, files, session, doc, current, text, AuditActions.SaveConfig, null);
        return Layout.Done(context, $"{DashboardPaths.Content}?doc={Uri.EscapeDataString(doc)}", "Saved; the game gets it from now on.");
    }

    public static async Task<IResult> RollBackAsync(HttpContext context, StaffAuth auth, IDashboardStore store, ContentFiles files)
    {
        var session = (await auth.SessionAsync(context))!;
        var form = context.Request.Form;
        var doc = form["doc"].ToString();
        // NumberStyles.None takes digits only: "12" parses, while "-1", " 12" and an empty field
        // do not, and the store is then not asked.
        var ok = long.TryParse(form["version"], NumberStyles.None, CultureInfo.InvariantCulture, out var id);
        var version = ok && files.DocumentPath(doc) is not null ? await store.ConfigVersionAsync(doc, id, context.RequestAborted) : null;
        // One answer covers a malformed number, an unknown document, an unknown version, a version
        // without text and a document that cannot be read.
        if (version?.Text is null || await files.ReadDocumentAsync(doc, context.RequestAborted) is not { } current)
            return Layout.Failed(context, $"{DashboardPaths.Content}?doc={Uri.EscapeDataString(doc)}", "No such version.");
        // A version was checked when it was saved, but the rules may have grown stricter since.
        var problems = AdConfigCheck.Problems(version.Text);
        if (problems.Count > 0)
            return await RenderAsync(context, auth, store, files, doc, version.Text, problems, StatusCodes.Status422UnprocessableEntity);
        // A rollback adds to the history instead of cutting it: going back to version 3 when 7 is
        // the newest saves the text of 3 as a further version and leaves 4 to 7 in place. The
        // detail names the source version for the audit.
        await SaveVersionAsync(context, auth, store, files, session, doc, current, version.Text, AuditActions.RollBackConfig, $"to version {id}");
        return Layout.Done(context, $"{DashboardPaths.Content}?doc={Uri.EscapeDataString(doc)}", $"Rolled back to version {id}.");
    }

    /// <summary>
    /// Writes an accepted text. Callers must have checked it and must have read current before
    /// calling, since it becomes the first stored version when the document has no history.
    /// </summary>
    private static async Task SaveVersionAsync(HttpContext context, StaffAuth auth, IDashboardStore store, ContentFiles files, StaffSession session,
        string doc, string current, string text, string action, string? detail)
    {
        var ct = context.RequestAborted;
        // The document as it was before the first edit on the dashboard is kept too, so it can be rolled back to.
        if ((await store.ConfigVersionsAsync(doc, 1, ct)).Count == 0)
            await store.SaveConfigVersionAsync(new ConfigVersion(0, doc, auth.NowMicros, "(data folder)", current), ct);
        // The document is written before its version is stored, so if this write throws, neither a
        // version of the new text nor an audit entry is recorded.
        await files.WriteDocumentAsync(doc, text, ct);
        // The record goes in with id 0; the id that the store returns is the one the audit entry
        // names when the caller gave no detail.
        var id = await store.SaveConfigVersionAsync(new ConfigVersion(0, doc, auth.NowMicros, session.Admin, text), ct);
        await store.AuditAsync(new AuditEntry(auth.NowMicros, session.Admin, action, $"ad configuration {doc}", detail ?? $"version {id}"), ct);
    }

    private static async Task<IResult> RenderAsync(HttpContext context, StaffAuth auth, IDashboardStore store, ContentFiles files,
        string doc, string? shownText, List<string> problems, int status)
    {
        var session = (await auth.SessionAsync(context))!;
        var ct = context.RequestAborted;
        var documents = files.Documents();
        // An unknown name falls back to the first document, or to an empty string when there is
        // none. After this, doc is either empty or a name from the list, which the address
        // building below depends on.
        if (!documents.Contains(doc, StringComparer.Ordinal))
            doc = documents.FirstOrDefault() ?? "";
        var docLinks = Markup.Join(documents.Select(d => d == doc
            ? Markup.Of($"<a href=\"{DashboardPaths.Content}?doc={Uri.EscapeDataString(d)}\" aria-current=\"true\">{d}</a>")
            : Markup.Of($"<a href=\"{DashboardPaths.Content}?doc={Uri.EscapeDataString(d)}\">{d}</a>")));
        var config = Markup.Of($"<p class=\"empty\">No ad configuration document in the data folder.</p>");
        if (doc.Length > 0)
        {
            // A rejected text takes precedence over the stored one. If the document can no longer
            // be read, the text area is empty.
            var text = shownText ?? await files.ReadDocumentAsync(doc, ct) ?? "";
            var versions = await store.ConfigVersionsAsync(doc, VersionsShown, ct);
            var problemList = problems.Count == 0 ? Markup.Empty : Markup.Of($"""
                <div class="error" role="alert"><p>Not saved: the document has {problems.Count} problem{(problems.Count == 1 ? "" : "s")}.</p>
                <ul class="problems">{Markup.Join(problems.Select(p => Markup.Of($"<li>{p}</li>")))}</ul></div>
                """);
            var versionRows = Markup.Join(versions.Select(v => Markup.Of($"""
                <tr><td>{v.Id}</td><td>{Layout.Time(v.SavedAt)}</td><td>{v.Admin}</td><td><form method="post" action="{DashboardPaths.RollBackConfig}" class="inline">
                {Layout.FormToken(session)}<input type="hidden" name="doc" value="{doc}"><input type="hidden" name="version" value="{v.Id}"><button>Roll back to this</button></form></td></tr>
                """)));
            // The served address is built from the name's slash-separated parts: "a/b/c" gives
            // /Config/a/b/ADRuleCfg_c.json. Document names therefore need at least three parts.
            config = Markup.Of($"""
                {problemList}
                <p>Served at <a href="/Config/{doc.Split('/')[0]}/{doc.Split('/')[1]}/ADRuleCfg_{doc.Split('/')[2]}.json"><code>/Config/{doc.Split('/')[0]}/{doc.Split('/')[1]}/ADRuleCfg_{doc.Split('/')[2]}.json</code></a></p>
                <form method="post" action="{DashboardPaths.SaveConfig}" class="stack">{Layout.FormToken(session)}<input type="hidden" name="doc" value="{doc}">
                <label for="document">Document (ADInfo: Id, ADMgrType 0–{AdConfigCheck.MaxNetwork}, ADId; RuleInfo: Id, Ads, PlayDur)</label>
                <textarea id="document" name="document" rows="12" spellcheck="false">{text}</textarea>
                <button>Check and save</button></form>
                <h3>Versions</h3>
                {(versions.Count == 0 ? Markup.Of($"<p class=\"empty\">Not edited here yet.</p>") : Markup.Of($"<div class=\"scroll\"><table><thead><tr><th>Version</th><th>Saved</th><th>By</th><th></th></tr></thead><tbody>{versionRows}</tbody></table></div>"))}
                """);
        }

        var pictures = files.Pictures();
        Markup houseAds;
        // A list that does not parse costs only its own section: the message takes the table's
        // place, and the configuration editor and the pictures still appear. Other exceptions pass
        // through.
        try
        {
            houseAds = HouseAdsSection.Table(session, await files.ReadHouseAdsAsync(ct), pictures);
        }
        catch (JsonException e)
        {
            houseAds = Markup.Of($"<p class=\"error\">The house-ad list in the data folder does not parse: {e.Message}</p>");
        }
        var pictureList = Markup.Join(pictures.Select(p => Markup.Of($"<figure class=\"picture\"><img src=\"/Advert/Images/{p}\" alt=\"{p}\"><figcaption>{p}</figcaption></figure>")));

        // In the name pattern the braces are inserted as strings, because a bare brace would open
        // an interpolation here; the browser receives the quantifier {1,64}.
        return Layout.Page(context, session, "Content", DashboardPaths.Content, Markup.Of($"""
            {Layout.Notice(context)}
            <h2>Ad configuration</h2><nav class="periods">{docLinks}</nav>{config}
            <h2 id="house-ads">House ads</h2>{houseAds}
            <h2 id="pictures">Pictures</h2><div class="pictures">{pictureList}</div>
            <form method="post" action="{DashboardPaths.UploadPicture}" enctype="multipart/form-data" class="row">{Layout.FormToken(session)}
            <label>Name <input name="name" pattern="[A-Za-z0-9_\-]{"{"}1,64{"}"}" maxlength="64" required placeholder="promo-new"></label>
            <label>PNG file (at most {auth.Options.MaxPictureBytes / 1024} KiB, {auth.Options.MaxPictureSide} px a side) <input type="file" name="picture" accept="image/png" required></label>
            <button>Upload</button></form>
            """), status);
    }
}
