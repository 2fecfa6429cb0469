using Sandtable.Engine.Crowd;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Platform;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;

namespace Sandtable.Game.Tests.Harness;

/// <summary>The game's scene booted on a folder without its root window, for tests of one service or screen.</summary>
internal static class HeadlessScene
{
    public static GameScene Boot(string folder, Func<DateTime> clock, int? seed = null) => new(new GamePlatform
    {
        DataFolder = folder,
        Seed = seed,
        Clock = clock,
        Services = new LauncherServices
        {
            GameData = () => new GameDataService(folder),
            UserData = () => new UserDataService(folder, clock),
            Level = () => new LevelService(new CrowdSimulator()),
            ThirdPartSDK = context => new ThirdPartSDKServiceInternal(context),
            Clock = clock,
            OpenMainWindow = false,
        },
    });
}
