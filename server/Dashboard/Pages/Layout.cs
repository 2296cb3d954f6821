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

    /// <summary>A line that tells what the last change did (from the query of the redirect after it).</summary>
    public static Markup Notice(HttpContext context)
    {
        var done = context.Request.Query["done"].ToString();
        var error = context.Request.Query["error"].ToString();
        if (error.Length > 0)
            return Markup.Of($"<p class=\"error\" role=\"alert\">{Clip(error)}</p>");
        return done.Length > 0 ? Markup.Of($"<p class=\"notice\" role=\"status\">{Clip(done)}</p>") : Markup.Empty;
    }

    private static string Clip(string text) => text.Length > 300 ? text[..300] : text;

    /// <summary>A time in microseconds since 1970 as UTC text.</summary>
    public static string Time(long micros) =>
        DateTimeOffset.FromUnixTimeMilliseconds(micros / 1000).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", System.Globalization.CultureInfo.InvariantCulture);
}
