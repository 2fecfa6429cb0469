using Microsoft.AspNetCore.Http.Json;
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
        services.AddSingleton(sp => ServerSettings.FromConfiguration(sp.GetRequiredService<IConfiguration>()));
        services.AddSingleton(TimeProvider.System);
        services.AddSingleton(sp => Database.FromSetting(sp.GetRequiredService<ServerSettings>().Database));
        services.AddSingleton(sp =>
        {
            ServerSettings settings = sp.GetRequiredService<ServerSettings>();
            return new AssertionSigner(IdentityKey.Load(settings.IdentityKey, settings.DataFolder), sp.GetRequiredService<TimeProvider>(), settings.AssertionLifetime);
        });
        services.AddSingleton(sp => new SignInDelays(sp.GetRequiredService<TimeProvider>(), sp.GetRequiredService<ServerSettings>().MaxSignInDelay));
        services.AddSingleton<AccountStore>();
        services.AddSingleton<IdentityStore>();
        services.AddSingleton<CustomDataStore>();
        services.AddSingleton<UserSearch>();
        services.AddSingleton<LeaderboardStore>();
        services.AddSingleton<StoreStartup>();
        services.AddHostedService(sp => sp.GetRequiredService<StoreStartup>());
        services.AddProblemDetails();
        services.AddRateLimiter(RateLimits.Configure);
        services.Configure<JsonOptions>(o => o.SerializerOptions.PropertyNameCaseInsensitive = true);
        // Requests are logged by our own lines; the framework's per-request lines would bury them.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(o => o.Limits.MaxRequestBodySize = 1024 * 1024);
    }

    public static void MapRoutes(WebApplication app)
    {
        app.UseExceptionHandler();
        app.UseStatusCodePages();
        StoreStartup startup = app.Services.GetRequiredService<StoreStartup>();
        app.Use(async (context, next) =>
        {
            await startup.Ready;
            await next(context);
        });
        app.Use(BearerAuth.ResolveAsync);
        app.UseRateLimiter();

        RouteGroupBuilder v1 = app.MapGroup("/v1");
        RouteGroupBuilder signedIn = v1.MapGroup("").AddEndpointFilter<BearerAuth>();
        v1.MapGet("/ping", () => Results.Ok(new { ok = true }));
        v1.MapGet("/version", (ServerSettings settings) => Results.Ok(new VersionAnswer(settings.LatestVersion, settings.DownloadUrl)));
        AccountEndpoints.Map(v1, signedIn);
        SearchEndpoints.Map(signedIn);
        LeaderboardEndpoints.Map(v1, signedIn);
        IdentityEndpoints.Map(app);
    }
}
