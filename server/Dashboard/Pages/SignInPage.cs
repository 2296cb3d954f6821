/*
 * Serves the staff sign-in page and handles the posts that start and end a session. A sign-in post
 * is checked in a fixed order: form content type, readable body, form token against the cookie,
 * then name and password, so credentials are not tried until the token matches. A failed check
 * goes back through FormAsync, which redraws the page with a message and that failure's status
 * code, while success leaves an audit entry and redirects to the levels page.
 */
using Server.Dashboard.Auth;
using Server.Dashboard.Html;
using Server.Dashboard.Storage;

namespace Server.Dashboard.Pages;

/// <summary>The sign-in page, and what it shows while no staff account exists.</summary>
public static class SignInPage
{
    public const string NoAdminText = "No staff account is set up yet.";

    public static async Task<IResult> ShowAsync(HttpContext context, StaffAuth auth, IDashboardStore store)
    {
        // Someone who already has a session skips the form and goes straight to the levels page.
        if (await auth.SessionAsync(context) is not null)
            return Results.Redirect(DashboardPaths.Levels);
        return await FormAsync(context, auth, store, null, StatusCodes.Status200OK);
    }

    public static async Task<IResult> SignInAsync(HttpContext context, StaffAuth auth, IDashboardStore store)
    {
        // Reading a form from a request with another content type throws, so this is answered with
        // 400 before the read is tried.
        if (!context.Request.HasFormContentType)
            return await FormAsync(context, auth, store, "The sign-in was not sent from this page.", StatusCodes.Status400BadRequest);
        IFormCollection form;
        try
        {
            form = await context.Request.ReadFormAsync(context.RequestAborted);
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException or IOException)
        {
            return await FormAsync(context, auth, store, "The sign-in form could not be read.", StatusCodes.Status400BadRequest);
        }
        context.Request.Cookies.TryGetValue(StaffAuth.SignInCookie, out var cookie);
        // A field missing from the form reads as an empty string and a missing cookie as null;
        // both go to the comparison as they are.
        if (!StaffAuth.FormTokenMatches(form[StaffAuth.FormField].ToString(), cookie))
            return await FormAsync(context, auth, store, "The sign-in was not sent from this page; try again.", StatusCodes.Status403Forbidden);
        var name = form["name"].ToString();
        if (!await auth.SignInAsync(context, name, form["password"].ToString()))
            return await FormAsync(context, auth, store, "Wrong name or password.", StatusCodes.Status401Unauthorized);
        // Reached only after the credentials were accepted, so failed attempts add no entry here.
        await store.AuditAsync(new AuditEntry(auth.NowMicros, name, AuditActions.SignIn, "dashboard", null), context.RequestAborted);
        return Results.Redirect(DashboardPaths.Levels);
    }

    public static async Task<IResult> SignOutAsync(HttpContext context, StaffAuth auth)
    {
        await auth.SignOutAsync(context);
        return Results.Redirect(DashboardPaths.SignIn);
    }

    private static async Task<IResult> FormAsync(HttpContext context, StaffAuth auth, IDashboardStore store, string? problem, int status)
    {
        // Asked on every draw, so the form appears once an account exists, without a restart.
        // Until then the problem text is dropped but its status is still sent.
        if (!await store.HasAdminAsync(context.RequestAborted))
            return Layout.Document(context, "Sign in", Markup.Of($"""
                <main class="narrow"><h1>Spring Dash studio</h1><p>{NoAdminText}</p>
                <p>On the server, set one with</p><pre>dotnet run --project server -- --set-admin NAME</pre>
                <p>(add the same <code>--data-dir</code> or <code>--db</code> the server runs with). It asks for the password.</p></main>
                """), status);
        var error = problem is null ? Markup.Empty : Markup.Of($"<p class=\"error\" role=\"alert\">{problem}</p>");
        return Layout.Document(context, "Sign in", Markup.Of($"""
            <main class="narrow"><h1>Spring Dash studio</h1>{error}
            <form method="post" action="{DashboardPaths.SignIn}" class="stack">
            <input type="hidden" name="{StaffAuth.FormField}" value="{auth.SignInFormToken(context)}">
            <label>Name <input name="name" autocomplete="username" required maxlength="64"></label>
            <label>Password <input name="password" type="password" autocomplete="current-password" required maxlength="{PasswordHasher.MaxLength}"></label>
            <button>Sign in</button></form></main>
            """), status);
    }
}
