using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Options;
using Server.Dashboard.Storage;
using Server.Options;

namespace Server.Dashboard.Auth;

/// <summary>
/// Sign-in and sessions. A session is a random token in an HttpOnly, SameSite=Strict cookie (Secure over
/// https); the store keeps only the token's SHA-256, so a copy of the database signs nobody in. Each session
/// has a form token that every change must carry. The sign-in form is guarded the same way by a token in a
/// cookie of its own (nobody can be signed in to someone else's account from another site).
/// </summary>
public sealed class StaffAuth(IDashboardStore store, IOptions<DashboardOptions> options, TimeProvider clock)
{
    public const string SessionCookie = "studio_session";
    public const string SignInCookie = "studio_signin";
    public const string FormField = "_csrf";
    public const string CookiePath = "/dashboard";

    private const string SessionItem = "staff-session";

    public DashboardOptions Options => options.Value;

    public long NowMicros => clock.GetUtcNow().ToUnixTimeMilliseconds() * 1000;

    /// <summary>Creates the account or sets its password, ending its sessions.</summary>
    public Task SetAdminAsync(string name, string password, CancellationToken ct) =>
        store.SetAdminAsync(PasswordHasher.Create(name, password, Options.PasswordIterations, NowMicros), ct);

    /// <summary>The signed-in session of the request, looked up once per request; null without one.</summary>
    public async Task<StaffSession?> SessionAsync(HttpContext context)
    {
        if (context.Items.TryGetValue(SessionItem, out var known))
            return known as StaffSession;
        StaffSession? session = null;
        if (context.Request.Cookies.TryGetValue(SessionCookie, out var token) && token is { Length: > 0 and <= 128 })
            session = await store.GetSessionAsync(HashToken(token), NowMicros, context.RequestAborted);
        context.Items[SessionItem] = session;
        return session;
    }

    /// <summary>Checks the name and password; on success starts a session and sets its cookie.</summary>
    public async Task<bool> SignInAsync(HttpContext context, string name, string password)
    {
        var credential = StaffName.Pattern().IsMatch(name) && password.Length <= PasswordHasher.MaxLength
            ? await store.GetAdminAsync(name, context.RequestAborted)
            : null;
        if (!PasswordHasher.Verify(credential, password.Length <= PasswordHasher.MaxLength ? password : "", Options.PasswordIterations))
            return false;
        var token = NewToken();
        var now = NowMicros;
        var session = new StaffSession(HashToken(token), credential!.Name, NewToken(), now, now + Options.SessionHours * 3_600_000_000L);
        await store.CreateSessionAsync(session, context.RequestAborted);
        context.Response.Cookies.Append(SessionCookie, token, Cookie(context, TimeSpan.FromHours(Options.SessionHours)));
        context.Response.Cookies.Delete(SignInCookie, Cookie(context, null));
        context.Items[SessionItem] = session;
        return true;
    }

    public async Task SignOutAsync(HttpContext context)
    {
        if (context.Request.Cookies.TryGetValue(SessionCookie, out var token) && token is { Length: > 0 and <= 128 })
            await store.EndSessionAsync(HashToken(token), NowMicros, context.RequestAborted);
        context.Response.Cookies.Delete(SessionCookie, Cookie(context, null));
    }

    /// <summary>The sign-in form's token: the one in the request's cookie, or a new one set in the answer.</summary>
    public string SignInFormToken(HttpContext context)
    {
        if (context.Request.Cookies.TryGetValue(SignInCookie, out var token) && token is { Length: 43 })
            return token;
        token = NewToken();
        context.Response.Cookies.Append(SignInCookie, token, Cookie(context, TimeSpan.FromHours(1)));
        return token;
    }

    /// <summary>True when the posted form token matches <paramref name="expected"/>, compared in fixed time.</summary>
    public static bool FormTokenMatches(string? posted, string? expected) =>
        posted is not null && expected is not null
        && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(posted), Encoding.UTF8.GetBytes(expected));

    public static string HashToken(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static CookieOptions Cookie(HttpContext context, TimeSpan? maxAge) => new()
    {
        HttpOnly = true,
        SameSite = SameSiteMode.Strict,
        Secure = context.Request.IsHttps,
        Path = CookiePath,
        MaxAge = maxAge,
        IsEssential = true,
    };
}
