/*
 * Supplies the defeat texts, banner colour and view model to the shared ResultWindow, and passes
 * the battle's results on to it through Init.
 */
using Sandtable.Engine.Ui;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;

namespace Sandtable.Game.Ui.Results;

/// <summary>The defeat window: the consolation coins, and for PVP the rank lost.</summary>
public sealed class LoseWindow(UiCanvas? canvas = null) : ResultWindow(canvas)
{
    public const string Path = UiPaths.ShiBai;

    protected override string TitleKey => "ui.lose";

    protected override string NextButtonName => "ContinueButton";

    protected override string NextKey => "ui.continue";

    protected override string BonusKey => "ui.loseBonus";

    protected override UiColor BannerColor => Palette.Red;

    public void Init(int coin, int gem, BattleType battleOverType, int bonusCoin, int rankScore, bool doubled = false) =>
        InitResult(coin, gem, battleOverType, bonusCoin, rankScore, doubled);

    /// <summary>
    /// LoseViewModel marks the result as no win and picks the defeat ad's key: one for PVP, another
    /// for the remaining battle types.
    /// </summary>
    protected override ResultViewModel CreateViewModel(IUserDataService userData) => new LoseViewModel(userData);
}
