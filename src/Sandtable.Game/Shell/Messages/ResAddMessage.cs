using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Shell.Messages;

/// <summary>Resources granted to the player, flown to the resource bar and then credited.</summary>
public sealed class ResAddMessage(int coin, int gem, int vfxCount, Vector3 startPos, int rankScore, bool hackCoin, List<SoldierData>? soliderData, object? sender = null)
    : Message(sender)
{
    public int coin = coin;
    public int gem = gem;
    public int rankScore = rankScore;
    public int vfxCount = vfxCount;
    /// <summary>An x of 0 or less means the effect default start.</summary>
    public Vector3 startPos = startPos;
    public bool hackCoin = hackCoin;
    public List<SoldierData>? soliderData = soliderData;
    /// <summary>The coins and gems are already credited (and saved with what they came with): the flight only shows them.</summary>
    public bool prepaid;
}
