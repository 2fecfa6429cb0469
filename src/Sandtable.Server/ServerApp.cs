using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Http.Json;
using Microsoft.Extensions.Options;
using Prometheus;
using Sandtable.Server.Api;
using Sandtable.Server.Security;
using Sandtable.Server.Storage;

namespace Sandtable.Server;

/// <summary>The one place that wires the service: shared by the standalone server, the embedded one and the tests.</summary>
internal static class ServerApp
{
    public static void ConfigureServices(WebApplicationBuilder builder)
    {
        IServiceCollection services = builder.Services;
        // Read and checked while the host starts: a bad value stops it with one line naming the setting.
        services.AddSingleton<IOptionsFactory<ServerSettings>>(sp => new ServerSettingsFactory(sp.GetRequiredService<IConfiguration>()));
        services.AddOptions<ServerSettings>().ValidateOnStart();
        services.AddSingleton(sp => sp.GetRequiredService<IOptions<ServerSettings>>().Value);
        services.AddSingleton(TimeProvider.System);
        services.AddSingleton(sp =>
        {
            Database db = Database.FromSetting(sp.GetRequiredService<ServerSettings>().Database);
            db.Observe = sp.GetRequiredService<ServerMetrics>().Database;
            return db;
        });
        services.AddSingleton(sp =>
        {
            ServerSettings settings = sp.GetRequiredService<ServerSettings>();
            return new AssertionSigner(IdentityKey.Load(settings.IdentityKey, settings.DataFolder), sp.GetRequiredService<TimeProvider>(), settings.AssertionLifetime);
        });
        services.AddSingleton<AccountStore>();
        services.AddSingleton<CustomDataStore>();
        services.AddSingleton<UserSearch>();
        services.AddSingleton<LeaderboardStore>();
        services.AddSingleton<StoreStartup>();
        services.AddHostedService(sp => sp.GetRequiredService<StoreStartup>());
        services.AddSingleton(sp => RateCounter.For(sp.GetRequiredService<Database>(), sp.GetRequiredService<TimeProvider>()));
        services.AddSingleton<ServerMetrics>();
        services.AddSingleton<Readiness>();
        services.AddHostedService(sp => sp.GetRequiredService<Readiness>());
        services.AddSingleton<Sweep>();
        services.AddHostedService(sp => sp.GetRequiredService<Sweep>());
        services.AddOptions<ForwardedHeadersOptions>().Configure<ServerSettings>(static (o, settings) =>
        {
            // Only the proxies the operator named may say who the client is; the defaults (loopback) go.
            o.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
            o.ForwardLimit = null;
            o.KnownProxies.Clear();
            o.KnownIPNetworks.Clear();
            foreach (System.Net.IPAddress proxy in settings.KnownProxies)
                o.KnownProxies.Add(proxy);
            foreach (System.Net.IPNetwork network in settings.KnownNetworks)
                o.KnownIPNetworks.Add(network);
        });
        services.AddOptions<HostOptions>().Configure<ServerSettings>(static (o, settings) =>
        {
            // The wait before the listener closes must not eat the time the requests in flight have to finish.
            if (settings.DrainDelay > TimeSpan.Zero && o.ShutdownTimeout < settings.DrainDelay + TimeSpan.FromSeconds(10))
                o.ShutdownTimeout = settings.DrainDelay + TimeSpan.FromSeconds(10);
        });
        services.AddProblemDetails();
        services.Configure<JsonOptions>(o => o.SerializerOptions.PropertyNameCaseInsensitive = true);
        // Requests are logged by our own lines; the framework's per-request lines would bury them.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(o => o.Limits.MaxRequestBodySize = 1024 * 1024);
    }

    public static void MapRoutes(WebApplication app)
    {
        ServerSettings settings = app.Services.GetRequiredService<ServerSettings>();
        // The signing key is loaded (or made) now, so a damaged key file stops the start, not each login.
        app.Services.GetRequiredService<AssertionSigner>();
        app.UseRequestLog();
        // With no proxy named the middleware would believe any sender: it runs only with some.
        if (settings.KnownProxies.Count > 0 || settings.KnownNetworks.Count > 0)
            app.UseForwardedHeaders();
        app.UseExceptionHandler();
        app.UseStatusCodePages();
        StoreStartup startup = app.Services.GetRequiredService<StoreStartup>();
        app.Use(async (context, next) =>
        {
            // Health, readiness and metrics answer while the store is still being migrated.
            if (!IsOperatorPath(context.Request.Path, settings))
                await startup.Ready;
            await next(context);
        });

        Readiness.Map(app);
        if (settings.MetricsPath != null)
        {
            // The registry starts listening to meters at its first collection: make that now, not at the
            // first scrape, or everything counted before it is lost.
            Metrics.DefaultRegistry.CollectAndExportAsTextAsync(Stream.Null).GetAwaiter().GetResult();
            app.MapMetrics(settings.MetricsPath);
        }

        RouteGroupBuilder v1 = app.MapGroup("/v1");
        RouteGroupBuilder signedIn = v1.MapGroup("").AddEndpointFilter<BearerAuth>();
        v1.MapGet("/ping", () => Results.Ok(new { ok = true }));
        v1.MapGet("/version", (ServerSettings settings) => Results.Ok(new VersionAnswer(settings.LatestVersion, settings.DownloadUrl)));
        AccountEndpoints.Map(v1, signedIn);
        SearchEndpoints.Map(signedIn);
        LeaderboardEndpoints.Map(v1, signedIn);
        IdentityEndpoints.Map(app);
    }

    private static bool IsOperatorPath(PathString path, ServerSettings settings) =>
        path.StartsWithSegments("/healthz") || path.StartsWithSegments("/readyz") || (settings.MetricsPath != null && path.StartsWithSegments(settings.MetricsPath));
}
