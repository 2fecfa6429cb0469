using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Shell.Messages;

/// <summary>Adds or consumes coins and gems at once; balances floor at 0.</summary>
public sealed class ModifierUserResMSG(int coin, int gem, bool consume, object? sender = null) : Message(sender)
{
    private readonly int m_coin = coin;
    private readonly int m_gem = gem;
    private readonly bool m_consume = consume;

    public int Coin => m_coin;
    public int Gem => m_gem;
    public bool Consume => m_consume;
}
