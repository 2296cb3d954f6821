/*
 * Handles the posts that add, replace or remove a house ad or upload a picture, and draws the
 * table and forms that send the ad changes. An ad has no id: it is addressed by its package and
 * its position in that package's list, which Table writes into hidden fields and the handlers
 * check against the list at the time of the change. List changes run as callbacks of
 * ContentFiles.ChangeHouseAdsAsync, where a returned text is a refusal and null is success. A
 * successful change is audited before the redirect; a refused one only redirects with the problem.
 */
using System.Globalization;
using Microsoft.Extensions.Primitives;
using Server.Content;
using Server.Dashboard.Auth;
using Server.Dashboard.Content;
using Server.Dashboard.Html;
using Server.Dashboard.Storage;

namespace Server.Dashboard.Pages;

/// <summary>The house-ad part of the content page: the list with its edit forms, and the changes it posts.</summary>
public static class HouseAdsSection
{
    public const int MaxLinkLength = 2000;

    public static async Task<IResult> SaveHouseAdAsync(HttpContext context, StaffAuth auth, IDashboardStore store, ContentFiles files)
    {
        var session = (await auth.SessionAsync(context))!;
        var form = context.Request.Form;
        var package = form["package"].ToString().Trim();
        var link = form["link"].ToString().Trim();
        var image = form["image"].ToString();
        // Null means "add": the form below the table sends no index, while the edit form of each
        // row does.
        var index = Int(form["index"]);
        // The checks run in order and the first failure is the one reported. The picture must
        // match an uploaded file name exactly, including case.
        string? problem =
            !HouseAdCatalog.PackageName().IsMatch(package) ? "The package name may hold letters, digits, '.', '_' and '-' (at most 128)."
            : Int(form["clientType"]) is not int clientType || clientType < 0 ? "The client type must be a whole number, 0 or more."
            : !files.Pictures().Contains(image, StringComparer.Ordinal) ? "Choose one of the uploaded pictures."
            : !IsWebLink(link) ? $"The link must be an http or https address of at most {MaxLinkLength} characters."
            : null;
        if (problem is null)
            problem = await files.ChangeHouseAdsAsync(lists =>
            {
                // The first ad of a package creates its list. An edit for a package that is not
                // there meets an empty list, so its index is refused below.
                if (!lists.TryGetValue(package, out var list))
                    lists[package] = list = [];
                // The value is known to parse, since the checks above refused the form otherwise.
                // Replacing puts in a whole new entry, so a property added to HouseAdEntry has to
                // be set here and sent by the edit form, or each edit resets it to its default.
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
            return Layout.Failed(context, DashboardPaths.Content + "#house-ads", problem);
        await store.AuditAsync(new AuditEntry(auth.NowMicros, session.Admin, AuditActions.SaveHouseAd, $"house ad of {package}", $"{image} → {link}"), context.RequestAborted);
        return Layout.Done(context, DashboardPaths.Content + "#house-ads", "House ad saved.");
    }

    public static async Task<IResult> RemoveHouseAdAsync(HttpContext context, StaffAuth auth, IDashboardStore store, ContentFiles files)
    {
        var session = (await auth.SessionAsync(context))!;
        var form = context.Request.Form;
        var package = form["package"].ToString();
        var index = Int(form["index"]);
        // Set inside the callback, so the audit entry can name the picture after the ad has left
        // the list.
        string? removed = null;
        var problem = await files.ChangeHouseAdsAsync(lists =>
        {
            if (!lists.TryGetValue(package, out var list) || index is not int i || i < 0 || i >= list.Count)
                return "That house ad is no longer in the list.";
            removed = list[i].Image;
            // Later ads of the package move up one position. A list that becomes empty keeps its
            // key here, and Table draws no row for it.
            list.RemoveAt(i);
            return null;
        }, context.RequestAborted);
        if (problem is not null)
            return Layout.Failed(context, DashboardPaths.Content + "#house-ads", problem);
        await store.AuditAsync(new AuditEntry(auth.NowMicros, session.Admin, AuditActions.RemoveHouseAd, $"house ad of {package}", removed), context.RequestAborted);
        return Layout.Done(context, DashboardPaths.Content + "#house-ads", "House ad removed.");
    }

    public static async Task<IResult> UploadPictureAsync(HttpContext context, StaffAuth auth, IDashboardStore store, ContentFiles files)
    {
        var session = (await auth.SessionAsync(context))!;
        var form = context.Request.Form;
        var stem = form["name"].ToString().Trim();
        var file = form.Files.GetFile("picture");
        // The null test must precede the length tests. The size is checked before the content is
        // copied into memory.
        string? problem = !ContentFiles.PictureStem().IsMatch(stem) ? "The picture name may hold letters, digits, '_' and '-' (at most 64)."
            : file is null || file.Length == 0 ? "Choose a PNG file."
            : file.Length > auth.Options.MaxPictureBytes ? $"The picture is larger than {auth.Options.MaxPictureBytes / 1024} KiB."
            : null;
        byte[]? bytes = null;
        if (problem is null)
        {
            // The length has passed the limit above, so the cast holds as long as MaxPictureBytes
            // fits an int.
            using var buffer = new MemoryStream((int)file!.Length);
            await file.CopyToAsync(buffer, context.RequestAborted);
            bytes = buffer.ToArray();
            // PngCheck words its problem as a phrase, which becomes a sentence here: "too wide"
            // would read "Too wide." The phrase must not be empty, because its first character is
            // read.
            problem = PngCheck.Problem(bytes, auth.Options.MaxPictureSide) is { } p ? char.ToUpperInvariant(p[0]) + p[1..] + "." : null;
        }
        if (problem is not null)
            return Layout.Failed(context, DashboardPaths.Content + "#pictures", problem);
        // The bytes are set whenever this point is reached: without a problem the block above has
        // run.
        await files.WritePictureAsync(stem, bytes!, context.RequestAborted);
        await store.AuditAsync(new AuditEntry(auth.NowMicros, session.Admin, AuditActions.UploadPicture, stem + ".png", $"{bytes!.Length} bytes"), context.RequestAborted);
        return Layout.Done(context, DashboardPaths.Content + "#pictures", $"Picture {stem}.png uploaded.");
    }

    public static Markup Table(StaffSession session, SortedDictionary<string, List<HouseAdEntry>> lists, List<string> pictures)
    {
        // Serves the add form, which wraps its own fields. The rows use PictureSelectFor, because
        // their select stands outside its form.
        Markup PictureSelect(string? chosen) => Markup.Of($"<select name=\"image\">{Markup.Join(pictures.Select(p => p == chosen
            ? Markup.Of($"<option selected>{p}</option>") : Markup.Of($"<option>{p}</option>")))}</select>");
        var rows = new List<Markup>();
        foreach (var (package, list) in lists)
            for (var i = 0; i < list.Count; i++)
            {
                var e = list[i];
                // Numbered by rows so far, not by i, which restarts with each package; the third
                // row of the table is "ad-2" whatever its package.
                var formId = $"ad-{rows.Count}";
                // A form cannot span table cells, so the edit form holds just the hidden fields in
                // one cell, and the inputs in the others join it through their form attribute.
                // Removal has a form of its own.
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

    /// <summary>
    /// Digits only: "7" gives 7, while "-1", "+7", " 7", an empty or missing field and a number
    /// beyond the int range give null. The result is therefore never negative.
    /// </summary>
    private static int? Int(StringValues value) =>
        int.TryParse(value.ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
}
