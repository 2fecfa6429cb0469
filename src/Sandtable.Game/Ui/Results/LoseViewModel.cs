using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Platform;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;

namespace Sandtable.Game.Ui.Results;

/// <summary>The lose window's model: it pays the consolation and never touches the level.</summary>
public sealed class LoseViewModel(IUserDataService userDataService) : ResultViewModel(userDataService)
{
    protected override bool IsWin => false;

    protected override ADType AdType => ADType.BattleLose;

    protected override string AdEventKey(BattleType type) => type == BattleType.PVP ? ThirdPartSDK.adScenePVPShiBai : ThirdPartSDK.adScenePVEShiBai;
}
