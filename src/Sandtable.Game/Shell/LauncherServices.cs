using Sandtable.Engine.Localization;
using Sandtable.Engine.Mvvm;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Platform;
using Sandtable.Game.Player;

namespace Sandtable.Game.Shell;

/// <summary>How boot builds the four services and reads the wall clock; the defaults are the game's own.</summary>
public sealed class LauncherServices
{
    public Func<IGameDataService> GameData { get; init; } = () => new GameDataService();
    public Func<IUserDataService> UserData { get; init; } = () => new UserDataService { Settings = new GameSettingsTarget(Localization.Current) };
    public Func<ILevelService> Level { get; init; } = () => new LevelService();

    /// <summary>Given the player context, in which the player-data and level services are already registered.</summary>
    public Func<Context, IThirdPartSDKService> ThirdPartSDK { get; init; } = context => new ThirdPartSDKServiceInternal(context);

    /// <summary>The tuning of the home-screen rewards and shops.</summary>
    public Func<SceneData> SceneData { get; init; } = Config.SceneData.Load;

    /// <summary>Whether the start routine opens the root window; screen tests that build one screen alone leave it shut.</summary>
    public bool OpenMainWindow { get; init; } = true;

    /// <summary>Local wall-clock time, for the first-run play-time stamp, the daily countdowns and the player data.</summary>
    public Func<DateTime> Clock { get; init; } = () => DateTime.Now;
}
