using Sandtable.Game.Platform;

namespace Sandtable.Game.Tests.Harness;

/// <summary>Steps of online play a player takes with the mouse.</summary>
internal static class OnlinePlay
{
    /// <summary>Home → settings → WeChat → the sign-in window → a display name → signed in and bound.</summary>
    /// <summary>The secret the test players sign in with.</summary>
    public const string Secret = "sandtable-secret-9";

    public static void LogInWithWeChat(GameHarness game, string displayName, string secret = Secret)
    {
        // The home screen's buttons slide in after the state is entered.
        game.Run(0.8f);
        game.Tap("SettingsButton");
        game.Run(0.5f);
        Assert.IsType<SettingDialog>(game.Main.WindowManager!.Current);
        game.Tap("WXLoginButton");
        game.Run(0.5f);
        game.Tap("DisplayNameField");
        game.Canvas.TypeText(displayName);
        game.Tap("SecretField");
        game.Canvas.TypeText(secret);
        game.Tap("SignInButton");
        Assert.True(game.RunUntilAnswered(() => game.Player.bindAccount, 10f), "the account was not bound");
        // The sign-in window finishes going away.
        game.Run(0.5f);
    }
}
