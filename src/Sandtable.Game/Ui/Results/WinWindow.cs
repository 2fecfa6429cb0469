using System.Collections;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Routines;
using Sandtable.Engine.Ui;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Ui.Results;

/// <summary>The victory window; a boss win opens the hero box a second after the player leaves.</summary>
public sealed class WinWindow(UiCanvas? canvas = null) : ResultWindow(canvas)
{
    public const string Path = UiPaths.ShengLi;

    /// <summary>Seconds between leaving a boss win and its hero box.</summary>
    public const float HeroBoxDelay = 1f;

    private LevelBoxType m_bossWinLevelBox;
    private int m_bossWinHeroLevel;

    protected override string TitleKey => "ui.win";

    protected override string NextButtonName => "CollectButton";

    protected override string NextKey => "ui.collect";

    protected override string BonusKey => "ui.winBonus";

    protected override UiColor BannerColor => Palette.Gold;

    public void Init(int coin, int gem, BattleType battleOverType, LevelBoxType bossWinLevelBox, int bossWinHeroLevel, int bonusCoin, int rankScore,
        bool doubled = false)
    {
        InitResult(coin, gem, battleOverType, bonusCoin, rankScore, doubled);
        m_bossWinLevelBox = bossWinLevelBox;
        m_bossWinHeroLevel = bossWinHeroLevel;
    }

    protected override ResultViewModel CreateViewModel(IUserDataService userData) => new WinViewModel(userData);

    protected override void OnLeft()
    {
        if (m_bossWinLevelBox == LevelBoxType.HeroBox)
            RoutineScheduler.Main.Start(OpenHeroBoxLater(m_bossWinHeroLevel));
    }

    protected override void OnLeftOnQuit()
    {
        if (m_bossWinLevelBox == LevelBoxType.HeroBox)
            OpenHeroBox(m_bossWinHeroLevel);
    }

    private static void OpenHeroBox(int heroLevel) =>
        Messenger.Default.Publish(new ShowViewMessage(ShowViewType.OpenHeroBoxGoldView, heroLevel));

    // Runs on its own: the window is gone by then. A quit during the wait opens the box at once,
    // so the box view pays it in the quit's next settling round.
    private static IEnumerator OpenHeroBoxLater(int heroLevel)
    {
        bool opened = false;
        void Open()
        {
            if (opened)
                return;
            opened = true;
            OpenHeroBox(heroLevel);
        }
        var quit = Messenger.Default.Subscribe<RewardsSettleMessage>(_ => Open());
        try
        {
            yield return new WaitForSeconds(HeroBoxDelay);
            Open();
        }
        finally
        {
            quit.Dispose();
        }
    }
}
