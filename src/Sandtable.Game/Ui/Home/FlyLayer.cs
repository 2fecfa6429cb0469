/*
 * Mirrors the state of a ResEffect into widgets once a frame without moving the icons itself.
 * Update first writes the counters' centres into the effect as flight ends, then gives each flying
 * icon an image from a pool that only grows, and places the rank badge. Bursts take another path:
 * the effect raises its Burst event and OnBurst starts or stops the matching one. The targets are
 * set from outside, and a null target leaves the effect's own end point untouched.
 */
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
    private readonly UiBurst[] m_bursts = new UiBurst[4];

    public FlyLayer(ResEffect effect) : base("FlyLayer")
    {
        m_effect = effect;
        BlocksRaycasts = false;
        Stretch();
        m_rank = Add(Image.ForIcon(UiIcon.Rank, 1, "RankFlight"));
        m_rank.Active = false;
        // The counters' bursts: sparks that keep coming while a counter counts; one burst when the rank lands.
        UiColor[] colours = [Palette.GoldLight, Palette.BlueLight, Palette.White, Palette.GoldLight];
        // Bursts are stored by the numeric value of ResKind, which OnBurst and BurstOf use as the
        // index, so the kinds must stay within 0 to 3 and the colours must follow the same order.
        for (int i = 0; i < m_bursts.Length; i++)
        {
            var kind = (ResKind)i;
            var burst = Add(new UiBurst(kind + "VFX", sparks: 12, radius: 170f) { Color = colours[i], InnerRadius = 50f, Loop = kind != ResKind.Rank });
            burst.AnchorMin = burst.AnchorMax = Vector2.Zero;
            burst.Size = new Vector2(10f, 10f);
            m_bursts[i] = burst;
        }
        effect.Burst += OnBurst;
    }

    /// <summary>The badge that flies to the rank counter.</summary>
    public Image RankEffect => m_rank;

    public UiBurst BurstOf(ResKind kind) => m_bursts[(int)kind];

    private void OnBurst(ResKind kind, bool start)
    {
        UiBurst burst = m_bursts[(int)kind];
        if (!start)
        {
            burst.Stop();
            return;
        }
        burst.Lifetime = kind == ResKind.Rank ? 0.5f : m_effect.VfxLifetime;
        // The end point is read once, when the burst starts; a counter that moves later does not
        // take a running burst with it.
        burst.Position = kind switch
        {
            ResKind.Coin => m_effect.CoinEnd,
            ResKind.Gem => m_effect.GemEnd,
            ResKind.Soldier => m_effect.SoldierEnd,
            _ => m_effect.RankEnd,
        };
        burst.Play();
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
        // While the soldier target is hidden its last known centre is kept, so cards already
        // flying still have an end point.
        if (SoldierTarget is { } soldier && soldier.ActiveInTree)
            m_effect.SoldierEnd = soldier.CanvasRect.Center;
        if (RankTarget != null)
            m_effect.RankEnd = RankTarget.CanvasRect.Center;

        var flying = m_effect.Flying;
        // Images are added only when more icons fly than ever before; spare ones are switched off
        // below and used again.
        while (m_images.Count < flying.Count)
        {
            m_images.Add(Add(new Image("Flying") { Shape = ImageShape.Icon }));
            // Each coin starts its turn at its own frame, so a cloud of them does not flip in step.
            var flip = new CoinResEffect();
            // A step of 0.11 s is just over the 0.1 s frame time at the default 10 frames a
            // second, so each call turns exactly one frame. With 6 frames, the image at index 2
            // starts on frame 2 and the one at index 7 on frame 1.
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
            // At icon scale 1 a coin or gem is 72 units and a soldier card 72 * 1.4 = 100.8.
            float size = IconSize * (icon.Kind == ResKind.Soldier ? 1.4f : 1f) * icon.Scale;
            float width = 1f;
            if (icon.Kind == ResKind.Coin)
            {
                // The flip belongs to the image slot, not to the coin, and advances only while
                // that slot shows a coin.
                m_flips[i].Update(deltaTime);
                width = m_flips[i].Face;
            }
            // Anchoring to the zero corner lets Position take the effect's coordinates unchanged.
            image.AnchorMin = image.AnchorMax = Vector2.Zero;
            image.Pivot = new Vector2(0.5f, 0.5f);
            image.Position = icon.Position;
            image.Size = new Vector2(size, size);
            // The coin's face share scales both axes; other kinds keep 1.
            image.Scale = new Vector2(width);
        }

        m_rank.Active = m_effect.RankFlying;
        if (m_rank.Active)
        {
            m_rank.IconVariant = m_effect.RankFlightIcon;
            m_rank.AnchorMin = m_rank.AnchorMax = Vector2.Zero;
            m_rank.Position = m_effect.RankPosition;
            float size = 200f * m_effect.RankScale;
            m_rank.Size = new Vector2(size, size);
        }
        // Images added this frame would otherwise cover the badge. Raising the badge first and the
        // bursts after it keeps the sparks on top.
        m_rank.BringToFront();
        for (int i = 0; i < m_bursts.Length; i++)
            m_bursts[i].BringToFront();
    }
}
