using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Primitives;
using OxBasic.Wire;
using Server.Content;
using Server.Dashboard.Auth;
using Server.Dashboard.Content;
using Server.Dashboard.Html;
using Server.Dashboard.Storage;

namespace Server.Dashboard.Pages;

/// <summary>
/// The content the game downloads: ad configuration documents (edited, checked before they are served,
/// kept in versions that can be rolled back to) and the house-ad list with its pictures.
/// </summary>
public static class ContentPage
{
    public const int VersionsShown = 20;
    public const int MaxLinkLength = 2000;

    public static async Task<IResult> ShowAsync(HttpContext context, StaffAuth auth, IDashboardStore store, ContentFiles files) =>
        await RenderAsync(context, auth, store, files, context.Request.Query["doc"].ToString(), null, [], StatusCodes.Status200OK);

    public static async Task<IResult> SaveConfigAsync(HttpContext context, StaffAuth auth, IDashboardStore store, ContentFiles files)
    {
        var session = (await auth.SessionAsync(context))!;
        var form = context.Request.Form;
        var doc = form["doc"].ToString();
        var text = form["document"].ToString();
        if (files.DocumentPath(doc) is null || await files.ReadDocumentAsync(doc, context.RequestAborted) is not { } current)
            return Results.Redirect($"{DashboardPaths.Content}?error={Uri.EscapeDataString("No such ad configuration document.")}");
        var problems = System.Text.Encoding.UTF8.GetByteCount(text) > auth.Options.MaxDocumentBytes
            ? [$"the document is larger than {auth.Options.MaxDocumentBytes} bytes"]
            : AdConfigCheck.Problems(text);
        if (problems.Count > 0)
            return await RenderAsync(context, auth, store, files, doc, text, problems, StatusCodes.Status422UnprocessableEntity);
        await SaveVersionAsync(context, auth, store, files, session, doc, current, text, AuditActions.SaveConfig, null);
        return Results.Redirect($"{DashboardPaths.Content}?doc={Uri.EscapeDataString(doc)}&done={Uri.EscapeDataString("Saved; the game gets it from now on.")}");
    }

    public static async Task<IResult> RollBackAsync(HttpContext context, StaffAuth auth, IDashboardStore store, ContentFiles files)
    {
        var session = (await auth.SessionAsync(context))!;
        var form = context.Request.Form;
        var doc = form["doc"].ToString();
        var ok = long.TryParse(form["version"], NumberStyles.None, CultureInfo.InvariantCulture, out var id);
        var version = ok && files.DocumentPath(doc) is not null ? await store.ConfigVersionAsync(doc, id, context.RequestAborted) : null;
        if (version?.Text is null || await files.ReadDocumentAsync(doc, context.RequestAborted) is not { } current)
            return Results.Redirect($"{DashboardPaths.Content}?doc={Uri.EscapeDataString(doc)}&error={Uri.EscapeDataString("No such version.")}");
        // A version was checked when it was saved, but the rules may have grown stricter since.
        var problems = AdConfigCheck.Problems(version.Text);
        if (problems.Count > 0)
            return await RenderAsync(context, auth, store, files, doc, version.Text, problems, StatusCodes.Status422UnprocessableEntity);
        await SaveVersionAsync(context, auth, store, files, session, doc, current, version.Text, AuditActions.RollBackConfig, $"to version {id}");
        return Results.Redirect($"{DashboardPaths.Content}?doc={Uri.EscapeDataString(doc)}&done={Uri.EscapeDataString($"Rolled back to version {id}.")}");
    }

    public static async Task<IResult> SaveHouseAdAsync(HttpContext context, StaffAuth auth, IDashboardStore store, ContentFiles files)
    {
        var session = (await auth.SessionAsync(context))!;
        var form = context.Request.Form;
        var package = form["package"].ToString().Trim();
        var link = form["link"].ToString().Trim();
        var image = form["image"].ToString();
        var index = Int(form["index"]);
        string? problem =
            !HouseAdCatalog.PackageName().IsMatch(package) ? "The package name may hold letters, digits, '.', '_' and '-' (at most 128)."
            : Int(form["clientType"]) is not int clientType || clientType < 0 ? "The client type must be a whole number, 0 or more."
            : !files.Pictures().Contains(image, StringComparer.Ordinal) ? "Choose one of the uploaded pictures."
            : !IsWebLink(link) ? $"The link must be an http or https address of at most {MaxLinkLength} characters."
            : null;
        if (problem is null)
            problem = await files.ChangeHouseAdsAsync(lists =>
            {
                if (!lists.TryGetValue(package, out var list))
                    lists[package] = list = [];
                var entry = new HouseAdEntry { ClientType = Int(form["clientType"])!.Value, Image = image, LinkUrl = link };
                if (index is null)
                    list.Add(entry);
                else if (index >= 0 && index < list.Count)
                    list[index.Value] = entry;
                else
                    return "That house ad is no longer in the list.";
                return null;
            }, context.RequestAborted);
        if (problem is not null)
            return Results.Redirect($"{DashboardPaths.Content}?error={Uri.EscapeDataString(problem)}#house-ads");
        await store.AuditAsync(new AuditEntry(auth.NowMicros, session.Admin, AuditActions.SaveHouseAd, $"house ad of {package}", $"{image} → {link}"), context.RequestAborted);
        return Results.Redirect($"{DashboardPaths.Content}?done={Uri.EscapeDataString("House ad saved.")}#house-ads");
    }

    public static async Task<IResult> RemoveHouseAdAsync(HttpContext context, StaffAuth auth, IDashboardStore store, ContentFiles files)
    {
        var session = (await auth.SessionAsync(context))!;
        var form = context.Request.Form;
        var package = form["package"].ToString();
        var index = Int(form["index"]);
        string? removed = null;
        var problem = await files.ChangeHouseAdsAsync(lists =>
        {
            if (!lists.TryGetValue(package, out var list) || index is not int i || i < 0 || i >= list.Count)
                return "That house ad is no longer in the list.";
            removed = list[i].Image;
            list.RemoveAt(i);
            return null;
        }, context.RequestAborted);
        if (problem is not null)
            return Results.Redirect($"{DashboardPaths.Content}?error={Uri.EscapeDataString(problem)}#house-ads");
        await store.AuditAsync(new AuditEntry(auth.NowMicros, session.Admin, AuditActions.RemoveHouseAd, $"house ad of {package}", removed), context.RequestAborted);
        return Results.Redirect($"{DashboardPaths.Content}?done={Uri.EscapeDataString("House ad removed.")}#house-ads");
    }

    public static async Task<IResult> UploadPictureAsync(HttpContext context, StaffAuth auth, IDashboardStore store, ContentFiles files)
    {
        var session = (await auth.SessionAsync(context))!;
        var form = context.Request.Form;
        var stem = form["name"].ToString().Trim();
        var file = form.Files.GetFile("picture");
        string? problem = !ContentFiles.PictureStem().IsMatch(stem) ? "The picture name may hold letters, digits, '_' and '-' (at most 64)."
            : file is null || file.Length == 0 ? "Choose a PNG file."
            : file.Length > auth.Options.MaxPictureBytes ? $"The picture is larger than {auth.Options.MaxPictureBytes / 1024} KiB."
            : null;
        byte[]? bytes = null;
        if (problem is null)
        {
            using var buffer = new MemoryStream((int)file!.Length);
            await file.CopyToAsync(buffer, context.RequestAborted);
            bytes = buffer.ToArray();
            problem = PngCheck.Problem(bytes, auth.Options.MaxPictureSide) is { } p ? char.ToUpperInvariant(p[0]) + p[1..] + "." : null;
        }
        if (problem is not null)
            return Results.Redirect($"{DashboardPaths.Content}?error={Uri.EscapeDataString(problem)}#pictures");
        await files.WritePictureAsync(stem, bytes!, context.RequestAborted);
        await store.AuditAsync(new AuditEntry(auth.NowMicros, session.Admin, AuditActions.UploadPicture, stem + ".png", $"{bytes!.Length} bytes"), context.RequestAborted);
        return Results.Redirect($"{DashboardPaths.Content}?done={Uri.EscapeDataString($"Picture {stem}.png uploaded.")}#pictures");
    }

    private static async Task SaveVersionAsync(HttpContext context, StaffAuth auth, IDashboardStore store, ContentFiles files, StaffSession session,
        string doc, string current, string text, string action, string? detail)
    {
        var ct = context.RequestAborted;
        // The document as it was before the first edit on the dashboard is kept too, so it can be rolled back to.
        if ((await store.ConfigVersionsAsync(doc, 1, ct)).Count == 0)
            await store.SaveConfigVersionAsync(new ConfigVersion(0, doc, auth.NowMicros, "(data folder)", current), ct);
        await files.WriteDocumentAsync(doc, text, ct);
        var id = await store.SaveConfigVersionAsync(new ConfigVersion(0, doc, auth.NowMicros, session.Admin, text), ct);
        await store.AuditAsync(new AuditEntry(auth.NowMicros, session.Admin, action, $"ad configuration {doc}", detail ?? $"version {id}"), ct);
    }

    private static async Task<IResult> RenderAsync(HttpContext context, StaffAuth auth, IDashboardStore store, ContentFiles files,
        string doc, string? shownText, List<string> problems, int status)
    {
        var session = (await auth.SessionAsync(context))!;
        var ct = context.RequestAborted;
        var documents = files.Documents();
        if (!documents.Contains(doc, StringComparer.Ordinal))
            doc = documents.FirstOrDefault() ?? "";
        var docLinks = Markup.Join(documents.Select(d => d == doc
            ? Markup.Of($"<a href=\"{DashboardPaths.Content}?doc={Uri.EscapeDataString(d)}\" aria-current=\"true\">{d}</a>")
            : Markup.Of($"<a href=\"{DashboardPaths.Content}?doc={Uri.EscapeDataString(d)}\">{d}</a>")));
        var config = Markup.Of($"<p class=\"empty\">No ad configuration document in the data folder.</p>");
        if (doc.Length > 0)
        {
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
        try
        {
            houseAds = HouseAdTable(session, await files.ReadHouseAdsAsync(ct), pictures);
        }
        catch (JsonException e)
        {
            houseAds = Markup.Of($"<p class=\"error\">The house-ad list in the data folder does not parse: {e.Message}</p>");
        }
        var pictureList = Markup.Join(pictures.Select(p => Markup.Of($"<figure class=\"picture\"><img src=\"/Advert/Images/{p}\" alt=\"{p}\"><figcaption>{p}</figcaption></figure>")));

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

    private static Markup HouseAdTable(StaffSession session, SortedDictionary<string, List<HouseAdEntry>> lists, List<string> pictures)
    {
        Markup PictureSelect(string? chosen) => Markup.Of($"<select name=\"image\">{Markup.Join(pictures.Select(p => p == chosen
            ? Markup.Of($"<option selected>{p}</option>") : Markup.Of($"<option>{p}</option>")))}</select>");
        var rows = new List<Markup>();
        foreach (var (package, list) in lists)
            for (var i = 0; i < list.Count; i++)
            {
                var e = list[i];
                var formId = $"ad-{rows.Count}";
                rows.Add(Markup.Of($"""
                    <tr><td>{package}</td><td><img class="thumb" src="/Advert/Images/{e.Image ?? ""}" alt=""></td>
                    <td><form method="post" action="{DashboardPaths.SaveHouseAd}" id="{formId}">{Layout.FormToken(session)}<input type="hidden" name="package" value="{package}"><input type="hidden" name="index" value="{i}"></form>{PictureSelectFor(formId, pictures, e.Image)}</td>
                    <td><input form="{formId}" name="clientType" value="{e.ClientType}" inputmode="numeric" size="3"></td>
                    <td><input form="{formId}" name="link" value="{e.LinkUrl ?? ""}" size="36"></td>
                    <td><button form="{formId}">Save</button><form method="post" action="{DashboardPaths.RemoveHouseAd}" class="inline">{Layout.FormToken(session)}<input type="hidden" name="package" value="{package}"><input type="hidden" name="index" value="{i}"><button class="hide">Remove</button></form></td></tr>
                    """));
            }
        return Markup.Of($"""
            <div class="scroll"><table class="house-ads"><thead><tr><th>Package</th><th>Picture</th><th>File</th><th>Client type</th><th>Link</th><th></th></tr></thead>
            <tbody>{Markup.Join(rows)}</tbody></table></div>
            <form method="post" action="{DashboardPaths.SaveHouseAd}" class="row">{Layout.FormToken(session)}
            <label>Package <input name="package" value="com.oxstudio.springdash" maxlength="128" required></label>
            <label>Picture {PictureSelect(null)}</label><label>Client type <input name="clientType" value="1" inputmode="numeric" size="3"></label>
            <label>Link <input name="link" placeholder="https://" size="30" required></label><button>Add house ad</button></form>
            """);
    }

    private static Markup PictureSelectFor(string formId, List<string> pictures, string? chosen) =>
        Markup.Of($"<select form=\"{formId}\" name=\"image\">{Markup.Join(pictures.Select(p => p == chosen ? Markup.Of($"<option selected>{p}</option>") : Markup.Of($"<option>{p}</option>")))}</select>");

    private static bool IsWebLink(string link) =>
        link.Length <= MaxLinkLength && Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private static int? Int(StringValues value) =>
        int.TryParse(value.ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
}
