using Microsoft.Playwright;

namespace Server.Tests.Support;

/// <summary>
/// The system's headless Chromium driven by Playwright, shared by the tests of a class. No browser is
/// downloaded: the executable is the Debian package's, and the browser may resolve no host but loopback.
/// </summary>
public sealed class Browser : IAsyncLifetime
{
    public const string Executable = "/usr/bin/chromium";

    private IPlaywright? _playwright;
    private IBrowser? _browser;

    /// <summary>Where the tests leave their screenshots (next to the test assembly).</summary>
    public static string ScreenshotFolder => Path.Combine(AppContext.BaseDirectory, "dashboard-screenshots");

    public async Task InitializeAsync()
    {
        Assert.True(File.Exists(Executable), $"{Executable} is missing: bash .ci/setup installs Debian's chromium package");
        _playwright = await Playwright.CreateAsync();
        _browser = await _playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = Executable,
            Headless = true,
            Timeout = 60_000,
            Args = ["--host-resolver-rules=MAP * ~NOTFOUND , EXCLUDE 127.0.0.1 , EXCLUDE localhost"],
        });
        Directory.CreateDirectory(ScreenshotFolder);
    }

    /// <summary>A new page in a fresh context (no cookies), at a laptop's size unless told otherwise.</summary>
    public async Task<IPage> PageAsync(Uri baseAddress, int width = 1280, int height = 900)
    {
        var context = await _browser!.NewContextAsync(new BrowserNewContextOptions
        {
            BaseURL = baseAddress.AbsoluteUri,
            ViewportSize = new ViewportSize { Width = width, Height = height },
        });
        context.SetDefaultTimeout(60_000);
        var page = await context.NewPageAsync();
        // No page of the dashboard runs script: any dialog means a value was not escaped.
        page.Dialog += (_, dialog) => throw new InvalidOperationException($"a script ran on the page: {dialog.Message}");
        return page;
    }

    public async Task DisposeAsync()
    {
        if (_browser is not null)
            await _browser.DisposeAsync();
        _playwright?.Dispose();
    }
}
