using Sandtable.Game.Shell;

namespace Sandtable.BalanceLab;

/// <summary>The home screen between battles: whatever is free (or free for a video) gets taken; its dialogs pop up elsewhere too.</summary>
public static class HomeScreen
{
    /// <summary>Dialogs that may be up when the player comes home, and the control that takes what they offer.</summary>
    private static readonly string[] s_takeAndClose =
    [
        "OfflineCollectButton", "DoubleCoinUseButton", "BoxGetButton", "BoxOpenButton", "CloseButton", "PassCheckClose",
        "BoxCloseButton", "OfflineCloseButton", "DoubleCoinCloseButton", "DailyShopClose", "jinBiShangDianClose",
    ];

    public static void Collect(LabGame game, PlayerPolicy policy)
    {
        Dismiss(game);
        if (game.Find("OfflineBoxButton") != null && game.TryTap("OfflineBoxButton"))
        {
            game.Run(0.5f);
            Dismiss(game);
        }
        if (game.Find("LevelBoxGoldButton") != null && game.Player.levelBoxGoldCount > 0)
            OpenLevelBox(game, policy);
        if (game.Find("passTips") != null && game.TryTap("PassButton"))
        {
            game.Run(0.5f);
            for (int i = 0; i < 20 && game.TryTapPressable("getButton"); i++)
                game.Run(0.4f);
            Dismiss(game);
        }
        if (policy.WatchesVideos)
        {
            if (game.TryTap("DailyButton"))
            {
                game.Run(0.5f);
                for (int n = 1; n <= 3; n++)
                {
                    if (game.TryTap("dailyButton" + n))
                        game.Run(0.6f);
                }
                Dismiss(game);
            }
            if (game.TryTap("ShopButton"))
            {
                game.Run(0.5f);
                if (game.TryTap("BuyCoinFreeButton"))
                    game.Run(0.6f);
                Dismiss(game);
            }
        }
        // Rewards fly to the bar before they count.
        game.Run(2.5f);
        Dismiss(game);
        if (game.State != GameState.Startup)
            throw new LabException($"not on the home screen after collecting (state {game.State})");
    }

    private static void OpenLevelBox(LabGame game, PlayerPolicy policy)
    {
        if (!game.TryTap("LevelBoxGoldButton"))
            return;
        game.Run(0.5f);
        if (!game.TryTap("BoxOpenButton") && policy.WatchesVideos)
            game.TryTap("BoxAdButton");
        game.Run(0.8f);
        Dismiss(game);
    }

    /// <summary>Closes whatever dialog is up, taking what it offers first; a control that leaves the dialog up is not pressed a third time.</summary>
    public static void Dismiss(LabGame game)
    {
        var pressed = new Dictionary<string, int>();
        for (int round = 0; round < 12; round++)
        {
            bool tapped = false;
            foreach (string name in s_takeAndClose)
            {
                if (pressed.GetValueOrDefault(name) >= 2 || !game.TryTap(name))
                    continue;
                pressed[name] = pressed.GetValueOrDefault(name) + 1;
                tapped = true;
                game.Run(0.5f);
                break;
            }
            if (!tapped)
                return;
        }
    }
}

/// <summary>The army screen: draw while the policy wants to and can, merge all.</summary>
public static class ArmyScreenPlay
{
    /// <returns>The soldiers bought.</returns>
    public static int DrawAndMerge(LabGame game, PlayerPolicy policy, int lossesOnLevel)
    {
        int draws = 0;
        for (int guard = 0; guard < 200; guard++)
        {
            var screen = Look(game, lossesOnLevel);
            if (!screen.FreeCell && policy.MergesAll && screen.Coin >= screen.DrawPrice)
            {
                game.Tap("AutoMergeButton");
                game.Run(0.5f);
                screen = Look(game, lossesOnLevel);
            }
            if (!policy.Draws(screen))
                break;
            int coin = game.Player.coin;
            // The draw button stays locked for half a second after a draw, and the soldier pops up after as long.
            game.PressUntil("ChouBingButton", () => game.Player.coin < coin, $"a draw at {screen.DrawPrice} with {coin} coins bought nothing");
            game.Run(0.6f);
            draws++;
        }
        if (policy.MergesAll)
        {
            game.Tap("AutoMergeButton");
            game.Run(0.5f);
        }
        return draws;
    }

    public static ArmyScreen Look(LabGame game, int lossesOnLevel) => new(
        game.Player.coin, game.Scene.GameData.GetLevelProp().chouBingCoin, game.Level.GetEmptySlot() >= 0, lossesOnLevel);
}

/// <summary>The spin before a fight: the free turn, a turn for gems when there are enough, a video turn.</summary>
public static class SpinPlay
{
    public static void Spin(LabGame game, PlayerPolicy policy)
    {
        // The first visit's free turn runs by itself.
        game.Run(4.5f);
        int gem = game.Player.gem;
        if (game.TryTap("SpinButton") && game.Player.gem < gem)
            game.Run(4.5f);
        if (policy.WatchesVideos && game.TryTap("ADSpinButton"))
            game.Run(4.5f);
        // A box won on the wheel opens its own window.
        HomeScreen.Dismiss(game);
    }
}

/// <summary>The result window: collect, or the video that multiplies the coins.</summary>
public static class ResultPlay
{
    public static void Collect(LabGame game, PlayerPolicy policy, bool win)
    {
        string next = win ? "CollectButton" : "ContinueButton";
        if (!game.RunUntil(() => game.Find(next) != null, 5f))
            throw new LabException($"no {next} after the battle (state {game.State})");
        game.Run(0.5f);
        if (!(policy.WatchesVideos && game.TryTap("AdButton")))
            game.Tap(next);
        if (!game.RunUntil(() => game.State == GameState.Startup, 5f))
            throw new LabException($"the result window did not lead home (state {game.State})");
        game.Run(2.5f);
    }
}
