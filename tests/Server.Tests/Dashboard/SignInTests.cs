/*
 * Drives sign-in and its guards through a real server, mostly with a client that reports redirects
 * instead of following them, so a page refused for lack of a session shows as a redirect to the
 * sign-in page. The answers tell the guards apart: 401 for a missing session or wrong credentials,
 * 403 for a bad form token, 429 past the attempt limit. Where a change must be refused, the store
 * is read as well, since a status alone does not show that nothing was written. A few tests call
 * StaffAuth or StudioServer directly, for what plain HTTP cannot show.
 */
using System.Net;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Server.Dashboard;
using Server.Dashboard.Auth;
using Server.Dashboard.Pages;
using Server.Tests.Support;

namespace Server.Tests.Dashboard;

/// <summary>Sign-in, sessions and the guards on every dashboard address, over real HTTP.</summary>
public sealed class SignInTests
{
    /// <summary>
    /// The addresses come from the server's own route table, so a dashboard route added later is
    /// tried without being listed here. To be reachable without a session it has to be in
    /// DashboardPaths.Open.
    /// </summary>
    [Fact]
    public async Task Every_dashboard_address_but_the_sign_in_page_refuses_a_request_without_a_session()
    {
        await using var s = await StaffServer.StartAsync();
        using var client = s.Client();
        // A route that names no HTTP method is tried with GET, and one with several methods gives
        // a pair for each.
        var routes = s.Server.Services.GetRequiredService<EndpointDataSource>().Endpoints.OfType<RouteEndpoint>()
            .Where(e => e.RoutePattern.RawText?.StartsWith(DashboardPaths.Root, StringComparison.Ordinal) == true)
            .SelectMany(e => (e.Metadata.GetMetadata<HttpMethodMetadata>()?.HttpMethods ?? ["GET"]).Select(m => (Method: m, Path: e.RoutePattern.RawText!)))
            .ToList();
        // Two known routes must be among those found, or an empty list would let the loop below
        // pass without testing anything.
        Assert.Contains(routes, r => r.Path == DashboardPaths.HideDevice);
        Assert.Contains(routes, r => r.Path == DashboardPaths.UploadPicture);

        foreach (var (method, path) in routes.Where(r => !DashboardPaths.Open.Contains(r.Path)))
        {
            using var request = new HttpRequestMessage(new HttpMethod(method), path.TrimStart('/'));
            // The form carries a made-up token. The 401 expected below, rather than the 403 for a
            // bad token, shows that the session is checked first.
            if (method != "GET")
                request.Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["_csrf"] = "x", ["machine"] = "m" });
            using var answer = await client.SendAsync(request);
            var body = await answer.Content.ReadAsStringAsync();
            // Pages send a browser on to the sign-in page, while the API and the changes answer a
            // bare 401.
            if (method == "GET" && !path.StartsWith("/dashboard/api", StringComparison.Ordinal))
            {
                Assert.True(answer.StatusCode == HttpStatusCode.Redirect, $"{method} {path} answered {answer.StatusCode}");
                Assert.Equal(DashboardPaths.SignIn, answer.Headers.Location?.OriginalString);
            }
            else
                Assert.True(answer.StatusCode == HttpStatusCode.Unauthorized, $"{method} {path} answered {answer.StatusCode}");
            // A refusal must not carry the data along in its body.
            Assert.DoesNotContain("<table", body);
        }
        // The open ones are the sign-in page and its stylesheet, and nothing there needs a session.
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("dashboard/sign-in")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("dashboard/style.css")).StatusCode);
    }

    /// <summary>
    /// One client goes through the failures first and the success after, so the redirect in between
    /// proves that the failed attempts left it without a session.
    /// </summary>
    [Fact]
    public async Task Signing_in_sets_a_strict_http_only_cookie_for_the_dashboard_only_and_a_wrong_password_does_not()
    {
        await using var s = await StaffServer.StartAsync();
        using var client = s.Client();
        using (var wrong = await StaffServer.SignInAsync(client, password: "not the password"))
        {
            Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
            Assert.Contains("Wrong name or password.", await wrong.Content.ReadAsStringAsync());
        }
        // An unknown name gets the same status as a wrong password.
        using (var nobody = await StaffServer.SignInAsync(client, name: "bob"))
            Assert.Equal(HttpStatusCode.Unauthorized, nobody.StatusCode);
        Assert.Equal(HttpStatusCode.Redirect, (await client.GetAsync("dashboard/levels")).StatusCode);

        using var right = await StaffServer.SignInAsync(client);
        Assert.Equal(HttpStatusCode.Redirect, right.StatusCode);
        // Exactly one session cookie may be set; other cookies in the answer do not matter.
        var cookie = Assert.Single(right.Headers.GetValues("Set-Cookie"), c => c.StartsWith(StaffAuth.SessionCookie + "=", StringComparison.Ordinal));
        Assert.Contains("httponly", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("samesite=strict", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("path=/dashboard", cookie, StringComparison.OrdinalIgnoreCase);
        // The counterpart over https is tested on its own below, since a secure cookie would not
        // come back over plain http.
        Assert.DoesNotContain("secure", cookie, StringComparison.OrdinalIgnoreCase); // plain http here
        var page = await client.GetAsync("dashboard/levels");
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("default-src 'none'", page.Headers.GetValues("Content-Security-Policy").Single());

        // Signing out ends the session on the server, not only in this browser.
        var token = StaffServer.TokenIn(await page.Content.ReadAsStringAsync());
        // Takes the value out of "name=value; path=...": the part before the first semicolon,
        // split at its first equals sign only, so one inside the value is kept.
        var session = cookie.Split(';')[0].Split('=', 2)[1];
        await client.PostAsync("dashboard/sign-out", new FormUrlEncodedContent(new Dictionary<string, string> { ["_csrf"] = token }));
        // A new client without the first one's cookies sends the old session value by hand, as if
        // it had been copied before the sign-out.
        using var replay = new HttpClient { BaseAddress = s.BaseAddress };
        using var request = new HttpRequestMessage(HttpMethod.Get, "dashboard/levels");
        request.Headers.Add("Cookie", $"{StaffAuth.SessionCookie}={session}");
        using var after = await replay.SendAsync(request);
        // This client follows redirects, so an ended session shows as 200 with the sign-in form,
        // not as a redirect.
        Assert.Equal(HttpStatusCode.OK, after.StatusCode);
        Assert.Contains("<form method=\"post\" action=\"/dashboard/sign-in\"", await after.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The test server speaks plain http, so this calls StaffAuth with a request context made by
    /// hand whose scheme is https, and reads the cookie from its response.
    /// </summary>
    [Fact]
    public async Task The_session_cookie_is_secure_when_the_request_came_over_https()
    {
        await using var s = await StaffServer.StartAsync();
        var auth = s.Server.Services.GetRequiredService<StaffAuth>();
        var context = new Microsoft.AspNetCore.Http.DefaultHttpContext { RequestServices = s.Server.Services };
        context.Request.Scheme = "https";
        Assert.True(await auth.SignInAsync(context, StaffServer.Name, StaffServer.Password));
        var cookie = context.Response.Headers.SetCookie.ToString();
        Assert.Contains(StaffAuth.SessionCookie + "=", cookie);
        Assert.Contains("secure", cookie, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The client is signed in, so the token is the only thing wrong. The three cases are a field
    /// left out, an empty one and a well-formed value that belongs to no session here.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("a-token-of-another-session-aaaaaaaaaaaaaaaaaa")]
    public async Task A_change_without_the_sessions_form_token_is_refused_and_changes_nothing(string? token)
    {
        await using var s = await StaffServer.StartAsync();
        var (client, _) = await s.SignedInAsync();
        using (client)
        {
            var fields = new Dictionary<string, string> { ["kind"] = "1", ["machine"] = "device-a" };
            if (token is not null)
                fields["_csrf"] = token;
            using var answer = await client.PostAsync("dashboard/boards/hide", new FormUrlEncodedContent(fields));
            Assert.Equal(HttpStatusCode.Forbidden, answer.StatusCode);
            // The 403 alone would not rule out a write: the device must not be hidden, and the
            // audit log must not claim that it was.
            var store = s.Server.Services.GetRequiredService<Server.Dashboard.Storage.IDashboardStore>();
            Assert.False(await store.IsHiddenAsync(1, "device-a", CancellationToken.None));
            Assert.DoesNotContain(await store.AuditLogAsync(10, CancellationToken.None), a => a.Action == Server.Dashboard.Storage.AuditActions.HideDevice);
        }
    }

    /// <summary>
    /// The sign-in form needs its token too, before there is any session; otherwise another site
    /// could sign a browser in to an account of its choosing.
    /// </summary>
    [Fact]
    public async Task A_sign_in_form_posted_from_elsewhere_is_refused_even_with_the_right_password()
    {
        await using var s = await StaffServer.StartAsync();
        using var client = s.Client();
        using var answer = await client.PostAsync("dashboard/sign-in", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["_csrf"] = "guessed", ["name"] = StaffServer.Name, ["password"] = StaffServer.Password,
        }));
        Assert.Equal(HttpStatusCode.Forbidden, answer.StatusCode);
        // Passes when no cookie is set at all, and also when the answer sets only others.
        Assert.False(answer.Headers.TryGetValues("Set-Cookie", out var cookies) && cookies.Any(c => c.StartsWith(StaffAuth.SessionCookie + "=", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The body starts a multipart field and stops without the closing boundary, so reading the
    /// form fails. Signing in first gets the hide address past its session check and on to the
    /// form.
    /// </summary>
    [Theory]
    [InlineData("dashboard/sign-in")]
    [InlineData("dashboard/boards/hide")]
    public async Task A_form_that_cannot_be_read_is_answered_400_not_500(string path)
    {
        await using var s = await StaffServer.StartAsync();
        var (client, _) = await s.SignedInAsync();
        using (client)
        {
            var broken = new ByteArrayContent("--x\r\nContent-Disposition: form-data; name=\"_csrf\"\r\n\r\nno end"u8.ToArray());
            broken.Headers.TryAddWithoutValidation("Content-Type", "multipart/form-data; boundary=x");
            using var answer = await client.PostAsync(path, broken);
            Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        }
    }

    /// <summary>
    /// With the limit set to 3, three wrong guesses use it up. The fourth attempt has the right
    /// password and is still refused, so the answer does not reveal whether a guess was right.
    /// </summary>
    [Fact]
    public async Task Sign_in_attempts_past_the_limit_are_refused_with_429_whatever_the_password()
    {
        await using var s = await StaffServer.StartAsync(configure: o => o.Settings["Dashboard:SignInAttempts"] = "3");
        using var client = s.Client();
        for (var i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.Unauthorized, (await StaffServer.SignInAsync(client, password: "guess number " + i)).StatusCode);
        using var answer = await StaffServer.SignInAsync(client);
        Assert.Equal(HttpStatusCode.TooManyRequests, answer.StatusCode);
        // The refused attempt opened no session either.
        Assert.Equal(HttpStatusCode.Redirect, (await client.GetAsync("dashboard/levels")).StatusCode);
    }

    /// <summary>
    /// With no account no password could work, so the page gives the command instead of fields to
    /// fill in. The other pages stay closed meanwhile.
    /// </summary>
    [Fact]
    public async Task Without_a_staff_account_the_page_says_how_to_set_one_and_shows_no_form()
    {
        await using var s = await StaffServer.StartAsync(admin: false);
        using var client = s.Client();
        var page = await client.GetStringAsync("dashboard/sign-in");
        Assert.Contains(SignInPage.NoAdminText, page);
        Assert.Contains("--set-admin NAME", page);
        Assert.DoesNotContain("<form", page);
        Assert.DoesNotContain("<input", page);
        Assert.Equal(HttpStatusCode.Redirect, (await client.GetAsync("dashboard/boards")).StatusCode);
    }

    /// <summary>
    /// The password is changed on the running server while a session is open. The same client is
    /// then turned away, fails with the old password and gets in with the new one, whose redirect
    /// means success here.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoreUnderTest.Backends), MemberType = typeof(StoreUnderTest))]
    public async Task Setting_a_new_password_ends_the_accounts_sessions_and_the_old_password_no_longer_works(string backend)
    {
        await using var database = backend == "postgres" ? await Postgres.CreateDatabaseAsync() : null;
        await using var s = await StaffServer.StartAsync(configure: o => o.Database = database?.ConnectionString);
        var (client, _) = await s.SignedInAsync();
        using (client)
        {
            await s.Server.Services.GetRequiredService<StaffAuth>().SetAdminAsync(StaffServer.Name, "a different long password", CancellationToken.None);
            Assert.Equal(HttpStatusCode.Redirect, (await client.GetAsync("dashboard/levels")).StatusCode);
            Assert.Equal(HttpStatusCode.Unauthorized, (await StaffServer.SignInAsync(client)).StatusCode);
            Assert.Equal(HttpStatusCode.Redirect, (await StaffServer.SignInAsync(client, password: "a different long password")).StatusCode);
        }
    }

    /// <summary>
    /// The first case has 5 characters where 10 are needed; the others have a space in the name or
    /// no name. The expected words show which rule refused it, and ThrowsAsync takes exactly
    /// ArgumentException, not a type derived from it.
    /// </summary>
    [Theory]
    [InlineData("ann", "short", "at least 10")]
    [InlineData("ann smith", "long enough password", "staff name")]
    [InlineData("", "long enough password", "staff name")]
    public async Task The_command_line_account_refuses_weak_passwords_and_odd_names(string name, string password, string says)
    {
        using var folder = new TempFolder();
        var e = await Assert.ThrowsAsync<ArgumentException>(() =>
            StudioServer.SetAdminAsync(new StudioServerOptions { DataDirectory = folder.Path }, name, password));
        Assert.Contains(says, e.Message);
    }
}
