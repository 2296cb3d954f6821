using Server.Dashboard.Auth;
using Server.Dashboard.Html;
using Server.Dashboard.Storage;

namespace Server.Dashboard.Pages;

/// <summary>The frame of every dashboard page: head, navigation, sign-out, and the headers that keep it to itself.</summary>
public static class Layout
{
    private static readonly (string Path, string Label)[] Sections =
    [
        (DashboardPaths.Levels, "Levels"),
        (DashboardPaths.Ads, "Ads"),
        (DashboardPaths.Boards, "Boards"),
        (DashboardPaths.Verified, "Verified"),
        (DashboardPaths.Content, "Content"),
    ];

    /// <summary>A page of the signed-in dashboard.</summary>
    public static IResult Page(HttpContext context, StaffSession session, string title, string current, Markup body, int status = StatusCodes.Status200OK)
    {
        var nav = Markup.Join(Sections.Select(s => s.Path == current
            ? Markup.Of($"<a href=\"{s.Path}\" aria-current=\"page\">{s.Label}</a>")
            : Markup.Of($"<a href=\"{s.Path}\">{s.Label}</a>")));
        var header = Markup.Of($"""
            <header><strong class="brand">Spring Dash studio</strong><nav>{nav}</nav>
            <form method="post" action="{DashboardPaths.SignOut}" class="signout">{FormToken(session)}<span>{session.Admin}</span> <button>Sign out</button></form></header>
            """);
        return Document(context, title, Markup.Of($"{header}<main><h1>{title}</h1>{body}</main>"), status);
    }

    /// <summary>A page outside the session (sign-in).</summary>
    public static IResult Document(HttpContext context, string title, Markup body, int status = StatusCodes.Status200OK)
    {
        var headers = context.Response.Headers;
        // No script runs on these pages and nothing is loaded from anywhere else.
        headers.ContentSecurityPolicy = "default-src 'none'; style-src 'self'; img-src 'self'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
        headers.XContentTypeOptions = "nosniff";
        headers["Referrer-Policy"] = "no-referrer";
        headers.CacheControl = "no-store";
        var html = Markup.Of($"""
            <!doctype html>
            <html lang="en"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
            <title>{title} · Spring Dash studio</title><link rel="stylesheet" href="{DashboardPaths.Stylesheet}"></head>
            <body>{body}</body></html>
            """);
        return Results.Content(html.Html, "text/html; charset=utf-8", statusCode: status);
    }

    /// <summary>The hidden field that every form of the session carries.</summary>
    public static Markup FormToken(StaffSession session) =>
        Markup.Of($"<input type=\"hidden\" name=\"{StaffAuth.FormField}\" value=\"{session.FormToken}\">");

    /// <summary>
    /// The line that tells what the last change did. It travels in a short-lived cookie of this site's own
    /// with the redirect after the change, not in the address, so a link from elsewhere cannot make the page
    /// say something.
    /// </summary>
    public static Markup Notice(HttpContext context)
    {
        if (!context.Request.Cookies.TryGetValue(NoticeCookie, out var value) || value is not { Length: > 1 })
            return Markup.Empty;
        context.Response.Cookies.Delete(NoticeCookie, NoticeOptions(context));
        var text = Clip(Uri.UnescapeDataString(value[1..]));
        return value[0] == 'e'
            ? Markup.Of($"<p class=\"error\" role=\"alert\">{text}</p>")
            : Markup.Of($"<p class=\"notice\" role=\"status\">{text}</p>");
    }

    /// <summary>Sends the browser to <paramref name="path"/>, whose page then says <paramref name="message"/>.</summary>
    public static IResult Done(HttpContext context, string path, string message) => RedirectWith(context, path, 'd', message);

    /// <summary>Sends the browser to <paramref name="path"/>, whose page then says what went wrong.</summary>
    public static IResult Failed(HttpContext context, string path, string problem) => RedirectWith(context, path, 'e', problem);

    private const string NoticeCookie = "studio_notice";

    private static IResult RedirectWith(HttpContext context, string path, char kind, string message)
    {
        context.Response.Cookies.Append(NoticeCookie, kind + Uri.EscapeDataString(Clip(message)), NoticeOptions(context));
        return Results.Redirect(path);
    }

    private static CookieOptions NoticeOptions(HttpContext context) => new()
    {
        HttpOnly = true, SameSite = SameSiteMode.Strict, Secure = context.Request.IsHttps, Path = DashboardPaths.Root,
        MaxAge = TimeSpan.FromMinutes(1), IsEssential = true,
    };

    private static string Clip(string text) => text.Length > 300 ? text[..300] : text;

    /// <summary>A time in microseconds since 1970 as UTC text.</summary>
    public static string Time(long micros) =>
        DateTimeOffset.FromUnixTimeMilliseconds(micros / 1000).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", System.Globalization.CultureInfo.InvariantCulture);
}
