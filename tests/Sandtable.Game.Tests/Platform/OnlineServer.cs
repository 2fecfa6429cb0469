using Sandtable.Engine.Mvvm;
using Sandtable.Server;

namespace Sandtable.Game.Tests.Platform;

/// <summary>The real online service, in process on a loopback port, on a fresh folder with a few seeded opponents.</summary>
public sealed class OnlineServer : IAsyncLifetime
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "sandtable-online-" + Guid.NewGuid().ToString("N"));

    public EmbeddedServer Server { get; private set; } = null!;

    public Uri BaseAddress => Server.BaseAddress;

    public string LaunchSecret => Server.LaunchSecret;

    /// <summary>A client of this service that may use its identity stand-in.</summary>
    public Sandtable.Game.Platform.Online.HttpOnlineClient Client(Func<Sandtable.Engine.Storage.CredentialStore?>? credentials = null) =>
        new(BaseAddress, credentials, launchSecret: LaunchSecret);

    public async Task InitializeAsync() =>
        Server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions { DataFolder = Folder, SeedCount = 40 });

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Pumps the main-thread queue until the condition holds or the real time runs out.</summary>
    public static bool PumpUntil(Func<bool> condition, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                return false;
            Thread.Sleep(2);
            MainThread.Pump();
        }
        return true;
    }

    /// <summary>Waits for one answer of a call that reports through the main-thread queue.</summary>
    public static T Answer<T>(Action<Action<T>> call, double seconds = 10)
    {
        bool done = false;
        T result = default!;
        call(value =>
        {
            result = value;
            done = true;
        });
        Assert.True(PumpUntil(() => done, seconds), "no answer came");
        return result;
    }
}
