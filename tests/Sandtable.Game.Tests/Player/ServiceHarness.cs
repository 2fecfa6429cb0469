using Sandtable.Engine.Messaging;
using Sandtable.Engine.Storage;
using Sandtable.Game.Config;
using Sandtable.Game.Player;

namespace Sandtable.Game.Tests.Player;

/// <summary>A user data service on a fresh folder with a clock the test sets.</summary>
internal sealed class ServiceHarness : IDisposable
{
    public ServiceHarness(DateTime now)
    {
        Messenger.ResetDefault();
        Folder = Path.Combine(Path.GetTempPath(), "sandtable-player-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Now = now;
    }

    public string Folder { get; }

    public DateTime Now { get; set; }

    public UserDataService Service { get; private set; } = null!;

    private bool m_borrowed;

    public UserData Data => Service.GetUserData();

    /// <summary>Starts a service as boot does; call again to simulate the next start.</summary>
    public UserDataService Start(DataVersionType type = DataVersionType.China)
    {
        if (!m_borrowed)
            Service?.Dispose();
        m_borrowed = false;
        Service = new UserDataService(Folder, () => Now);
        Service.Init(type);
        return Service;
    }

    /// <summary>Drives a service someone else started (the game's scene) from now on; it is disposed with that owner.</summary>
    public void Use(UserDataService service)
    {
        Service = service;
        m_borrowed = true;
    }

    /// <summary>Advances the clock and the service by fixed frames.</summary>
    public void Run(float seconds, float frame = 0.1f)
    {
        for (float t = 0; t < seconds - 1e-4f; t += frame)
        {
            Now = Now.AddSeconds(frame);
            Service.Update(frame);
        }
    }

    /// <summary>The store as a fresh process would see it on disk.</summary>
    public KeyValueStore ReadStore() => KeyValueStore.Open(Folder, UserDataStore.StoreName);

    /// <summary>Writes a store file before the service starts, as an earlier run would have left it.</summary>
    public void Seed(Action<KeyValueStore> fill)
    {
        var store = ReadStore();
        fill(store);
        store.Commit();
    }

    /// <summary>No file of the folder (current, backup, credentials) holds the text in the clear.</summary>
    public void AssertNotOnDisk(string text)
    {
        byte[] needle = System.Text.Encoding.UTF8.GetBytes(text);
        foreach (string file in Directory.GetFiles(Folder))
            Assert.True(File.ReadAllBytes(file).AsSpan().IndexOf(needle) < 0, $"{Path.GetFileName(file)} holds \"{text}\"");
    }

    public void Dispose()
    {
        if (!m_borrowed)
            Service?.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
