using Sandtable.Engine.Mvvm;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;

namespace Sandtable.Game.Platform.Online;

/// <summary>Where screens find the online client: the player context first, then the application context.</summary>
public static class OnlineServices
{
    /// <summary>The online client, or null when the game runs without one.</summary>
    public static IOnlineClient? Client =>
        Context.GetContext(Launcher.PlayerContextName)?.GetService<IOnlineClient>()
        ?? Context.GetApplicationContext().GetService<IOnlineClient>();

    /// <summary>The rank leaderboard the rank list reads and PVP results report to: the cloud copy's.</summary>
    public static string RankBoardId => WarNet.instance?.rankID ?? WarNet.DefaultRankID;
}
