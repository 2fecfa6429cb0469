using System.Numerics;
using Sandtable.Engine.Ui;

namespace Sandtable.Game.Ui.Home;

/// <summary>
/// Draws what the reward fly effect has in the air and keeps the effect's flight targets on the
/// counters. It takes no pointers, so rewards never block a button.
/// </summary>
internal sealed class FlyLayer : Widget
{
    private const float IconSize = 72f;

    private readonly ResEffect m_effect;
    private readonly List<Image> m_images = new();
    private readonly List<CoinResEffect> m_flips = new();
    private readonly Image m_rank;

    public FlyLayer(ResEffect effect) : base("FlyLayer")
    {
        m_effect = effect;
        BlocksRaycasts = false;
        Stretch();
        m_rank = Add(Image.ForIcon(UiIcon.Rank, 1, "RankFlight"));
        m_rank.Active = false;
    }

    public Widget? CoinTarget { get; set; }
    public Widget? GemTarget { get; set; }
    public Widget? SoldierTarget { get; set; }
    public Widget? RankTarget { get; set; }

    protected override void Update(float deltaTime)
    {
        if (CoinTarget != null)
            m_effect.CoinEnd = CoinTarget.CanvasRect.Center;
        if (GemTarget != null)
            m_effect.GemEnd = GemTarget.CanvasRect.Center;
        if (SoldierTarget is { } soldier && soldier.ActiveInTree)
            m_effect.SoldierEnd = soldier.CanvasRect.Center;
        if (RankTarget != null)
            m_effect.RankEnd = RankTarget.CanvasRect.Center;

        var flying = m_effect.Flying;
        while (m_images.Count < flying.Count)
        {
            m_images.Add(Add(new Image("Flying") { Shape = ImageShape.Icon }));
            // Each coin starts its turn at its own frame, so a cloud of them does not flip in step.
            var flip = new CoinResEffect();
            for (int k = m_flips.Count % flip.FrameCount; k > 0; k--)
                flip.Update(0.11f);
            m_flips.Add(flip);
        }
        for (int i = 0; i < m_images.Count; i++)
        {
            Image image = m_images[i];
            if (i >= flying.Count)
            {
                image.Active = false;
                continue;
            }
            FlyingIcon icon = flying[i];
            image.Active = true;
            image.Icon = icon.Kind switch
            {
                ResKind.Coin => UiIcon.Coin,
                ResKind.Gem => UiIcon.Gem,
                _ => UiIcon.Soldier,
            };
            image.IconVariant = icon.Kind == ResKind.Soldier ? icon.CardType : 1;
            float size = IconSize * (icon.Kind == ResKind.Soldier ? 1.4f : 1f) * icon.Scale;
            float width = 1f;
            if (icon.Kind == ResKind.Coin)
            {
                m_flips[i].Update(deltaTime);
                width = m_flips[i].Face;
            }
            image.AnchorMin = image.AnchorMax = Vector2.Zero;
            image.Pivot = new Vector2(0.5f, 0.5f);
            image.Position = icon.Position;
            image.Size = new Vector2(size, size);
            image.Scale = new Vector2(width);
        }

        m_rank.Active = m_effect.RankFlying;
        if (m_rank.Active)
        {
            m_rank.IconVariant = UiIcons.RankTierForScore(m_effect.ShownRankScore);
            m_rank.AnchorMin = m_rank.AnchorMax = Vector2.Zero;
            m_rank.Position = m_effect.RankPosition;
            float size = 200f * m_effect.RankScale;
            m_rank.Size = new Vector2(size, size);
        }
        m_rank.BringToFront();
    }
}
