using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using OxBasic.Wire;
using Server.Content;
using Server.Hosting;
using Server.Storage;

namespace Server;

/// <summary>
/// The studio server running in this process on a real Kestrel: what the command line starts, and what tests
/// of other projects start on a free loopback port to talk to the real thing.
/// </summary>
public sealed class StudioServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly string? _ownedDataDirectory;

    private StudioServer(WebApplication app, Uri baseAddress, string dataDirectory, string? ownedDataDirectory)
    {
        _app = app;
        BaseAddress = baseAddress;
        DataDirectory = dataDirectory;
        _ownedDataDirectory = ownedDataDirectory;
    }

    /// <summary>The first address the server is bound to, ending in '/', such as http://127.0.0.1:40123/.</summary>
    public Uri BaseAddress { get; }

    /// <summary>The statistics endpoint that message keys are appended to.</summary>
    public string StatisticsUrl => BaseAddress.AbsoluteUri.TrimEnd('/') + MessageKeys.StatisticsPath;

    /// <summary>The house-ad list address.</summary>
    public string HouseAdListUrl => BaseAddress.AbsoluteUri.TrimEnd('/') + ServerPaths.HouseAdList;

    /// <summary>The data folder in use.</summary>
    public string DataDirectory { get; }

    /// <summary>The server's services, for tests that look behind the protocol.</summary>
    public IServiceProvider Services => _app.Services;

    /// <summary>
    /// Writes the default content into the data folder where it is missing, migrates the database, and
    /// starts listening. Throws when the settings are invalid or the database cannot be reached.
    /// </summary>
    public static async Task<StudioServer> StartAsync(StudioServerOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        string? owned = null;
        var dataDirectory = options.DataDirectory;
        if (string.IsNullOrEmpty(dataDirectory))
        {
            owned = Directory.CreateTempSubdirectory("studio-server-").FullName;
            dataDirectory = owned;
        }

        WebApplication? app = null;
        try
        {
            app = StudioApp.Build(options, dataDirectory);
            DefaultContent.EnsureIn(app.Services.GetRequiredService<DataFolder>());
            await app.Services.GetRequiredService<IStudioStore>().MigrateAsync(ct);
            await app.Services.GetRequiredService<AppEvents.IAppEventStore>().MigrateAsync(ct);
            await app.Services.GetRequiredService<Dashboard.Storage.IDashboardStore>().MigrateAsync(ct);
            await app.Services.GetRequiredService<Races.IRaceStore>().MigrateAsync(ct);
            await app.StartAsync(ct);

            var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
            var bound = new Uri(addresses.First().TrimEnd('/') + "/");
            app.Services.GetRequiredService<PublicAddress>().UseBoundAddressUnlessConfigured(bound);
            return new StudioServer(app, bound, Path.GetFullPath(dataDirectory), owned);
        }
        catch
        {
            if (app is not null)
            {
                await app.Services.GetRequiredService<SqlDatabase>().DisposeAsync();
                await app.DisposeAsync();
            }
            if (owned is not null)
                DeleteFolder(owned);
            throw;
        }
    }

    /// <summary>
    /// Creates the staff account <paramref name="name"/> or sets its password, in the database the options
    /// name, without starting to listen. Throws when the name or password is refused.
    /// </summary>
    public static async Task SetAdminAsync(StudioServerOptions options, string name, string password, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!Dashboard.Auth.StaffName.Pattern().IsMatch(name))
            throw new ArgumentException("a staff name has 1 to 64 letters, digits, '.', '_' or '-'", nameof(name));
        if (Dashboard.Auth.PasswordHasher.Problem(password) is { } problem)
            throw new ArgumentException(problem, nameof(password));
        var dataDirectory = string.IsNullOrEmpty(options.DataDirectory) ? throw new ArgumentException("a data folder is needed", nameof(options)) : options.DataDirectory;
        await using var app = StudioApp.Build(options, dataDirectory);
        await app.Services.GetRequiredService<IStudioStore>().MigrateAsync(ct);
        await app.Services.GetRequiredService<AppEvents.IAppEventStore>().MigrateAsync(ct);
        var store = app.Services.GetRequiredService<Dashboard.Storage.IDashboardStore>();
        await store.MigrateAsync(ct);
        var auth = app.Services.GetRequiredService<Dashboard.Auth.StaffAuth>();
        await auth.SetAdminAsync(name, password, ct);
        await store.AuditAsync(new Dashboard.Storage.AuditEntry(auth.NowMicros, name, Dashboard.Storage.AuditActions.SetAdmin, "staff account " + name, "from the server's command line"), ct);
        await app.Services.GetRequiredService<SqlDatabase>().DisposeAsync();
    }

    /// <summary>Completes when the host is asked to stop (Ctrl+C or SIGTERM on the command line).</summary>
    public Task WaitForShutdownAsync(CancellationToken ct = default) => _app.WaitForShutdownAsync(ct);

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        // The stores first: they store what they hold queued, on a database that is still open.
        if (_app.Services.GetRequiredService<IStudioStore>() is IAsyncDisposable store)
            await store.DisposeAsync();
        await _app.Services.GetRequiredService<SqlDatabase>().DisposeAsync();
        await _app.DisposeAsync();
        if (_ownedDataDirectory is not null)
            DeleteFolder(_ownedDataDirectory);
    }

    private static void DeleteFolder(string path)
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (IOException)
        {
            // A file still open elsewhere; the temporary folder is left for the system to clean.
        }
    }
}
