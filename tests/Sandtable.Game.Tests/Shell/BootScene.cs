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
/// A fresh process-wide state for one boot: empty contexts, bus, scheduler, tweens and window
/// manager, a temporary data folder, and the real services wrapped so their calls are logged.
/// </summary>
public sealed class BootScene : IDisposable
{
    private readonly bool m_ownsFolder;

    public BootScene(string? dataFolder = null, bool withWindowManager = true)
    {
        m_ownsFolder = dataFolder == null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "sandtable-boot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Reset();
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

    /// <summary>Boots and runs the start routine.</summary>
    public Launcher Boot()
    {
        var launcher = new Launcher(Services);
        launcher.Start();
        return launcher;
    }

    /// <summary>Advances game time by one frame and runs the routines due.</summary>
    public static void Frame(float seconds)
    {
        Time.Advance(seconds);
        RoutineScheduler.Main.Update();
    }

    /// <summary>The calls made on the services, without the property reads and the SDK's own creation.</summary>
    public List<string> ServiceCalls(params string[] prefixes) =>
        Calls.Where(c => prefixes.Length == 0 || prefixes.Any(c.StartsWith)).ToList();

    private static void Reset()
    {
        Context.ResetAll();
        Messenger.ResetDefault();
        RoutineScheduler.ResetMain();
        TweenManager.ResetDefault();
        GlobalWindowManager.ResetInstance();
        MainThread.Clear();
        Time.Reset();
        Localization.Current = new Localization(CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        Reset();
        if (m_ownsFolder && Directory.Exists(DataFolder))
            Directory.Delete(DataFolder, recursive: true);
    }
}
