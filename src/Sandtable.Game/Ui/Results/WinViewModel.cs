using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Platform;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;

namespace Sandtable.Game.Ui.Results;

/// <summary>The win window's model: a PVE win advances the level when the player leaves it.</summary>
public sealed class WinViewModel(IUserDataService userDataService) : ResultViewModel(userDataService)
{
    protected override bool IsWin => true;

    protected override ADType AdType => ADType.BattleWin;

    protected override string AdEventKey(BattleType type) => type == BattleType.PVP ? ThirdPartSDK.adScenePVPShengLi : ThirdPartSDK.adScenePVEShengLi;
}
