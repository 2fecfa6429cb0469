using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Ui;
using Sandtable.Game.Player;
using Sandtable.Game.Shell.Messages;

namespace Sandtable.Game.Ui.Results;

/// <summary>A promotion to a higher rank tier: its gems, the tier's badge, and one payment however often it is collected.</summary>
public sealed class JinJiViewModel(int gem)
{
    /// <summary>Gem icons that fly to the resource bar.</summary>
    public const int FlyingIcons = 30;

    private bool m_paid;

    public int Gem { get; } = Math.Max(0, gem);

    /// <summary>The badge of the tier the gems stand for.</summary>
    public int Badge => Math.Clamp(RankScore.TierOfPromotionGems(Gem) + 1, 1, UiIcons.RankTiers);

    public bool Paid => m_paid;

    /// <summary>Flies the gems to the resource bar; only the first call pays.</summary>
    public void Collect(object? sender)
    {
        if (m_paid)
            return;
        m_paid = true;
        Messenger.Default.Publish(new ResAddMessage(0, Gem, FlyingIcons, new Vector3(float.NegativeInfinity), 0, false, null, sender));
    }
}
