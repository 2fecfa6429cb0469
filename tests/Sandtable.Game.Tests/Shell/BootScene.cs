using System.Globalization;
using Sandtable.Engine;
using Sandtable.Engine.Localization;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Routines;
using Sandtable.Engine.Tweens;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Platform;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;

namespace Sandtable.Game.Tests.Shell;

/// <summary>
/// One boot of the game's own scene on a temporary data folder, with the real services wrapped
/// so their calls are logged. Until it boots, the test has a fresh world of its own.
/// </summary>
public sealed class BootScene : IDisposable
{
    private readonly bool m_ownsFolder;
    private readonly bool m_withWindowManager;
    private GameScene? m_scene;

    public BootScene(string? dataFolder = null, bool withWindowManager = true)
    {
        m_ownsFolder = dataFolder == null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "sandtable-boot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        m_withWindowManager = withWindowManager;
        new SceneWorld().MakeCurrent();
        if (withWindowManager)
            _ = new GlobalWindowManager();
    }

    public string DataFolder { get; }

    public List<string> Calls { get; } = new();

    public DateTime Now { get; set; } = new(2026, 3, 14, 9, 26, 53, DateTimeKind.Local);

    public LauncherServices Services => new()
    {
        GameData = () => CallRecorder<IGameDataService>.Wrap(new GameDataService(DataFolder), Calls, "GameData"),
        UserData = () => CallRecorder<IUserDataService>.Wrap(new UserDataService(DataFolder, () => Now), Calls, "UserData"),
        Level = () => CallRecorder<ILevelService>.Wrap(new LevelService(), Calls, "Level"),
        ThirdPartSDK = context =>
        {
            Calls.Add("SDK.created");
            return CallRecorder<IThirdPartSDKService>.Wrap(new ThirdPartSDKServiceInternal(context), Calls, "SDK");
        },
        Clock = () => Now,
    };

    /// <summary>Builds the scene, which boots and runs the start routine.</summary>
    public Launcher Boot()
    {
        m_scene = new GameScene(new GamePlatform
        {
            DataFolder = DataFolder,
            Services = Services,
            WindowManager = m_withWindowManager,
            Clock = () => Now,
        });
        return m_scene.Launcher;
    }

    /// <summary>One frame of the booted scene.</summary>
    public void Frame(float seconds) =>
        (m_scene ?? throw new InvalidOperationException("boot first")).Frame(seconds);

    /// <summary>The calls made on the services, without the property reads and the SDK's own creation.</summary>
    public List<string> ServiceCalls(params string[] prefixes) =>
        Calls.Where(c => prefixes.Length == 0 || prefixes.Any(c.StartsWith)).ToList();

    public void Dispose()
    {
        m_scene?.Dispose();
        new SceneWorld().MakeCurrent();
        if (m_ownsFolder && Directory.Exists(DataFolder))
            Directory.Delete(DataFolder, recursive: true);
    }
}
