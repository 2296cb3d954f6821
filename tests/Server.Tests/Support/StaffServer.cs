using System.Net;
using System.Text.RegularExpressions;

namespace Server.Tests.Support;

/// <summary>
/// A real server on a loopback port whose data folder has a staff account, with clients that sign in the
/// way the sign-in page does (its form token from the page, then the session cookie).
/// </summary>
public sealed partial class StaffServer : IAsyncDisposable
{
    public const string Name = "ann";
    public const string Password = "correct horse battery";

    private readonly TempFolder _folder;

    private StaffServer(RunningServer running, TempFolder folder)
    {
        Running = running;
        _folder = folder;
    }

    public RunningServer Running { get; }

    public StudioServer Server => Running.Server;

    public Uri BaseAddress => Running.Server.BaseAddress;

    [GeneratedRegex("name=\"_csrf\" value=\"([^\"]+)\"")]
    private static partial Regex FormToken();

    /// <summary>Starts a server; with <paramref name="admin"/> false the data folder has no staff account.</summary>
    public static async Task<StaffServer> StartAsync(bool admin = true, Action<StudioServerOptions>? configure = null)
    {
        var folder = new TempFolder();
        void Configure(StudioServerOptions o)
        {
            o.DataDirectory = folder.Path;
            // The fewest iterations the settings allow, so that signing in costs the tests little.
            o.Settings["Dashboard:PasswordIterations"] = "10000";
            o.Settings["RateLimits:PermitsPerAddress"] = "1000000";
            configure?.Invoke(o);
        }
        if (admin)
        {
            var options = new StudioServerOptions();
            Configure(options);
            await StudioServer.SetAdminAsync(options, Name, Password);
        }
        return new StaffServer(await RunningServer.StartAsync(Configure), folder);
    }

    /// <summary>A client with its own cookies that never follows redirects.</summary>
    public HttpClient Client() =>
        new(new HttpClientHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = false, UseCookies = true })
        { BaseAddress = BaseAddress, Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>The hidden form token in a page.</summary>
    public static string TokenIn(string html) => FormToken().Match(html) is { Success: true } m ? m.Groups[1].Value : throw new InvalidOperationException("the page has no form token");

    /// <summary>Posts the sign-in form as the page would; returns the answer.</summary>
    public static async Task<HttpResponseMessage> SignInAsync(HttpClient client, string name = Name, string password = Password)
    {
        var page = await client.GetStringAsync("dashboard/sign-in");
        return await client.PostAsync("dashboard/sign-in", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["_csrf"] = TokenIn(page), ["name"] = name, ["password"] = password,
        }));
    }

    /// <summary>A signed-in client and the session's form token.</summary>
    public async Task<(HttpClient Client, string Token)> SignedInAsync()
    {
        var client = Client();
        using var answer = await SignInAsync(client);
        Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
        var page = await client.GetStringAsync("dashboard/levels");
        return (client, TokenIn(page));
    }

    public async ValueTask DisposeAsync()
    {
        await Running.DisposeAsync();
        _folder.Dispose();
    }
}
