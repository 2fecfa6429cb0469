using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Sandtable.Server.Security;
using Sandtable.Server.Storage;

namespace Sandtable.Server;

/// <summary>
/// The online service running inside the game's own process, on a loopback port, with its SQLite
/// file in the game's data folder. It speaks the same HTTP API as a standalone server.
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    private readonly WebApplication m_app;

    private EmbeddedServer(WebApplication app, Uri baseAddress, byte[] identityKey, string launchSecret)
    {
        m_app = app;
        BaseAddress = baseAddress;
        IdentityKey = identityKey;
        LaunchSecret = launchSecret;
    }

    /// <summary>Where the server answers, e.g. http://127.0.0.1:43127/.</summary>
    public Uri BaseAddress { get; }

    /// <summary>The key that signs identity-provider codes, for tests that make their own.</summary>
    public ReadOnlyMemory<byte> IdentityKey { get; }

    /// <summary>
    /// Made at each start and kept in memory only: the identity stand-in answers only requests that
    /// carry it (in <see cref="LaunchSecretHeader"/>), so another local user who finds the port gets nothing.
    /// </summary>
    public string LaunchSecret { get; }

    public const string LaunchSecretHeader = Api.IdentityEndpoints.LaunchSecretHeader;

    public static Task<EmbeddedServer> StartAsync(string dataFolder, int port = 0, CancellationToken ct = default) =>
        StartAsync(new EmbeddedServerOptions { DataFolder = dataFolder, Port = port }, ct);

    public static async Task<EmbeddedServer> StartAsync(EmbeddedServerOptions options, CancellationToken ct = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(options.DataFolder);
        Sandtable.Engine.Storage.PrivateFiles.CreateFolder(options.DataFolder);
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ContentRootPath = options.DataFolder,
            EnvironmentName = Environments.Production,
        });
        var settings = new Dictionary<string, string?>
        {
            ["Sandtable:DataDir"] = options.DataFolder,
            ["Sandtable:Database"] = options.Database ?? Path.Combine(options.DataFolder, "online.db"),
            ["Sandtable:SeedCount"] = options.SeedCount.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["Sandtable:IdentityProvider"] = "true",
            ["Sandtable:IdentityLaunchSecret"] = Security.Base64Url.Encode(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)),
        };
        foreach ((string name, string? value) in options.Settings)
            settings[name] = value;
        builder.Configuration.AddInMemoryCollection(settings);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        // The host process is quitting when it stops us: do not wait long for requests in flight.
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2));
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, options.Port));
        // The game owns the process's stop signals; a console lifetime here would swallow them.
        builder.Services.AddSingleton<IHostLifetime, HostedLifetime>();
        ServerApp.ConfigureServices(builder);
        WebApplication app = builder.Build();
        ServerApp.MapRoutes(app);
        try
        {
            await app.StartAsync(ct);
            await app.Services.GetRequiredService<StoreStartup>().Ready.WaitAsync(ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        byte[] key = app.Services.GetRequiredService<AssertionSigner>().Key;
        string launchSecret = app.Services.GetRequiredService<ServerSettings>().IdentityLaunchSecret ?? "";
        return new EmbeddedServer(app, new Uri(address.EndsWith('/') ? address : address + "/"), key, launchSecret);
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            await m_app.StopAsync();
        }
        finally
        {
            await m_app.DisposeAsync();
        }
    }
}

/// <summary>A lifetime that leaves the process's signals alone: the embedded server stops when its host disposes it.</summary>
internal sealed class HostedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
