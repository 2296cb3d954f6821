/*
 * Builds the whole web application in one pass, and the order of steps matters. Command-line
 * overrides go into the configuration first, since everything after reads from it. Settings needed
 * during composition are then read and checked at once, while those that services use later are
 * bound for injection. Services are registered as singletons around one shared database object,
 * and the middleware and routes are added last. Build returns the application without starting it,
 * and a bad setting can already make it throw.
 */
using Microsoft.Extensions.Options;
using Server.AppEvents;
using Server.Content;
using Server.Dashboard.Auth;
using Server.Dashboard.Content;
using Server.Dashboard.Storage;
using Server.Endpoints;
using Server.Options;
using Server.Races;
using Server.Statistics;
using Server.Storage;

namespace Server.Hosting;

/// <summary>Composes the web application: settings, storage, services, limits and endpoints.</summary>
public static class StudioApp
{
    public static WebApplication Build(StudioServerOptions options, string dataDirectory)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = Environments.Production,
        });
        // The two indexers run after the copy, so the data directory and database given here
        // replace the same keys in options.Settings.
        var overrides = new Dictionary<string, string?>(options.Settings)
        {
            [$"{StorageOptions.Section}:{nameof(StorageOptions.DataDirectory)}"] = dataDirectory,
            [$"{StorageOptions.Section}:{nameof(StorageOptions.Database)}"] = options.Database,
        };
        // Added after the builder's default sources, so these values win over environment
        // variables with the same keys.
        builder.Configuration.AddInMemoryCollection(overrides);
        builder.WebHost.UseUrls(options.Urls);
        // Kestrel and the connection gate need plain numbers before the container exists, so this
        // section is read directly instead of being injected.
        var connections = Validated<ConnectionOptions>(builder, ConnectionOptions.Section);
        var (maxConnections, perAddress) = DescriptorBudget.OfThisProcess().Resolve(connections.MaxConnections, connections.MaxConnectionsPerAddress);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // Kestrel gets the same limit constant that BodyReader holds, which keeps the two from
            // drifting apart.
            kestrel.Limits.MaxRequestBodySize = BodyReader.Limit;
            kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(connections.HeaderSeconds);
            kestrel.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(connections.IdleSeconds);
            // Puts the gate in front of every endpoint's connections. The gate is looked up only
            // when the endpoints are set up, by which time the container exists, so its
            // registration can come further down.
            kestrel.ConfigureEndpointDefaults(listen =>
                listen.Use(next => listen.ApplicationServices.GetRequiredService<ConnectionGate>().Wrap(next)));
        });

        // With the default providers gone, log lines reach only the console and the supplied
        // provider, each of which is optional.
        builder.Logging.ClearProviders();
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        if (options.ConsoleLog)
            builder.Logging.AddSimpleConsole(console => { console.SingleLine = true; console.TimestampFormat = "HH:mm:ss "; });
        if (options.LoggerProvider is not null)
            builder.Logging.AddProvider(options.LoggerProvider);

        Bind<StorageOptions>(builder, StorageOptions.Section);
        Bind<StatisticsOptions>(builder, StatisticsOptions.Section);
        Bind<RateLimitOptions>(builder, RateLimitOptions.Section);
        Bind<HouseAdOptions>(builder, HouseAdOptions.Section);
        Bind<DashboardOptions>(builder, DashboardOptions.Section);
        Bind<RaceOptions>(builder, RaceOptions.Section);

        var storage = Validated<StorageOptions>(builder, StorageOptions.Section);
        var statistics = Validated<StatisticsOptions>(builder, StatisticsOptions.Section);
        // This section has no validation attributes to check; PublicAddress.Parse below judges its
        // one value.
        var houseAds = builder.Configuration.GetSection(HouseAdOptions.Section).Get<HouseAdOptions>() ?? new HouseAdOptions();
        var folder = new DataFolder(storage.DataDirectory);
        // The folder must exist before MachineHashKey.Resolve, which may have to write its key
        // file there when no key is configured.
        Directory.CreateDirectory(folder.Root);

        var services = builder.Services;
        services.AddSingleton(folder);
        var publicBase = PublicAddress.Parse(houseAds.PublicBaseAddress);
        PublicAddress.RequireBaseForWildcard(publicBase, options.Urls);
        services.AddSingleton(new PublicAddress(publicBase));
        services.AddSingleton(new MachineMask(MachineHashKey.Resolve(statistics.MachineHashKey, folder.Root)));
        // One database per process, shared by both stores: one writer for the SQLite file, one pool for PostgreSQL.
        services.AddSingleton<SqlDatabase>(string.IsNullOrWhiteSpace(storage.Database)
            ? new SqliteDatabase(Path.Combine(folder.Root, SqliteStudioStore.FileName))
            : new PostgresDatabase(storage.Database));
        // The stores choose their implementation by the runtime type of the shared database, so
        // they cannot end up on different engines. The second arm casts anything that is not
        // SQLite to PostgresDatabase; a third database type needs its own arm in each of these
        // switches.
        services.AddSingleton<IStudioStore>(provider => provider.GetRequiredService<SqlDatabase>() switch
        {
            SqliteDatabase sqlite => new SqliteStudioStore(sqlite),
            var postgres => new PostgresStudioStore((PostgresDatabase)postgres),
        });
        services.AddSingleton<IAppEventStore>(provider => provider.GetRequiredService<SqlDatabase>() switch
        {
            SqliteDatabase sqlite => new SqliteAppEventStore(sqlite),
            var postgres => new PostgresAppEventStore((PostgresDatabase)postgres),
        });
        services.AddSingleton<IDashboardStore>(provider => provider.GetRequiredService<SqlDatabase>() switch
        {
            SqliteDatabase sqlite => new SqliteDashboardStore(sqlite),
            var postgres => new PostgresDashboardStore((PostgresDatabase)postgres),
        });
        services.AddSingleton<StaffAuth>();
        services.AddSingleton<StaffOnly>();
        services.AddSingleton<ContentFiles>();
        services.AddSingleton<DatabaseProbe>();
        services.AddSingleton<AppEventsHandler>();
        services.AddSingleton<IRaceStore>(provider => provider.GetRequiredService<SqlDatabase>() switch
        {
            SqliteDatabase sqlite => new SqliteRaceStore(sqlite),
            var postgres => new PostgresRaceStore((PostgresDatabase)postgres),
        });
        services.AddSingleton<RaceVerifier>();
        services.AddSingleton<RaceHandler>();
        services.AddSingleton<RaceTapeEvents>();
        services.AddSingleton(TimeProvider.System);
        // A factory is needed because the two limits are numbers computed above, which the
        // container cannot supply.
        services.AddSingleton(provider => new ConnectionGate(maxConnections, perAddress,
            provider.GetRequiredService<TimeProvider>(), provider.GetRequiredService<ILogger<ConnectionGate>>()));
        services.AddSingleton<MachineRateLimiter>();
        services.AddSingleton<RankingReply>();
        services.AddSingleton<StatisticsHandler>();
        services.AddSingleton<HouseAdCatalog>();
        services.AddProblemDetails();
        services.AddRateLimiter(RateLimitPolicies.Configure);

        var app = builder.Build();
        // Must stay outermost: it catches storage exceptions only from what runs after it, which
        // here is the rate limiter and the endpoints.
        app.UseMiddleware<StorageGuard>();
        app.UseRateLimiter();
        app.MapHealth();
        app.MapStatistics();
        app.MapAdConfig();
        app.MapHouseAds();
        app.MapAppEvents();
        app.MapDashboard();
        app.MapRaces();
        app.MapUnknown();
        return app;
    }

    /// <summary>
    /// ValidateOnStart makes a value outside its range stop the host from starting, instead of
    /// failing at the first use of the options.
    /// </summary>
    private static void Bind<T>(WebApplicationBuilder builder, string section) where T : class =>
        builder.Services.AddOptions<T>().Bind(builder.Configuration.GetSection(section)).ValidateDataAnnotations().ValidateOnStart();

    /// <summary>Reads a section that the composition itself needs, with the same checks the options get.</summary>
    private static T Validated<T>(WebApplicationBuilder builder, string section) where T : class, new()
    {
        // A missing section gives null, so the type's own defaults apply, and they are checked
        // like configured values.
        var value = builder.Configuration.GetSection(section).Get<T>() ?? new T();
        // The null name makes the validator accept any options name. Connections:IdleSeconds=0,
        // for example, fails its range of 1 to 3600 and throws below.
        var result = new DataAnnotationValidateOptions<T>(null).Validate(null, value);
        if (result.Failed)
            throw new OptionsValidationException(section, typeof(T), result.Failures);
        return value;
    }
}
