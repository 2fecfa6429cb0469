using Sandtable.Engine.Messaging;
using Sandtable.Engine.Routines;
using Sandtable.Engine.Tweens;
using Sandtable.Engine;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Platform;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Tests.Harness;

namespace Sandtable.Game.Tests.Ui;

/// <summary>
/// The game's scene booted on a temporary folder without its root window: the real player-data,
/// game-data and level services (US economy), for screens tested on their own.
/// </summary>
public sealed class UiScene : IDisposable
{
    public UiScene()
    {
        Folder = Path.Combine(Path.GetTempPath(), "sandtable-ui-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Scene = HeadlessScene.Boot(Folder, () => Now);
    }

    public GameScene Scene { get; }

    public string Folder { get; }

    public DateTime Now { get; set; } = new(2026, 5, 2, 10, 0, 0, DateTimeKind.Local);

    public UserDataService UserData => (UserDataService)Scene.UserData;

    public GameDataService GameData => (GameDataService)Scene.GameData;

    public LevelService Level => Scene.LevelService!;

    public UserData Player => UserData.GetUserData();

    /// <summary>Records every message of one class published from now on.</summary>
    public List<T> Capture<T>() where T : Message
    {
        var list = new List<T>();
        Messenger.Default.Subscribe<T>(list.Add);
        return list;
    }

    public void Publish<T>(T message) where T : Message => Messenger.Default.Publish(message);

    /// <summary>Runs the player-data service's clock (its save schedule) forward.</summary>
    public void RunService(float seconds, float frame = 0.1f)
    {
        for (float t = 0f; t < seconds - 1e-5f; t += frame)
        {
            Now = Now.AddSeconds(frame);
            UserData.Update(frame);
        }
    }

    /// <summary>Runs game time forward in fixed frames: routines, then tweens.</summary>
    public static void Run(float seconds, float frame = 1f / 60f)
    {
        for (float t = 0f; t < seconds - 1e-5f; t += frame)
            Step(frame);
    }

    public static void Step(float frame)
    {
        Time.Advance(frame);
        RoutineScheduler.Main.Update();
        TweenManager.Default.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
    }

    public void Dispose()
    {
        Scene.Dispose();
        if (Directory.Exists(Folder))
            Directory.Delete(Folder, recursive: true);
    }
}
