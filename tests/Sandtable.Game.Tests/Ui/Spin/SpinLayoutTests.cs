/*
 * Measures the spin window's widgets as rectangles on the canvas and checks that they neither
 * overlap nor leave the area they belong to. The constructor shows the window and lets it slide
 * in, so each test starts from a settled layout. After anything has moved, Layout has to run
 * before rectangles are read. The helpers look up a widget by name and compare two rectangles; the
 * wheel, being round, is checked by distances from its centre.
 */
using System.Numerics;
using Sandtable.Engine.Ui;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Tests.Ui.Hud;
using Sandtable.Game.Ui.Hud;
using Sandtable.Game.Ui.Spin;

namespace Sandtable.Game.Tests.Ui.Spin;

/// <summary>Nothing on the spin window sits on anything else: cards, labels, the rim, the hero's card and its title.</summary>
public sealed class SpinLayoutTests : IDisposable
{
    private readonly ArmyKit m_kit = new();
    private readonly UiCanvas m_canvas = new();
    private readonly SpinWindow m_window;

    public SpinLayoutTests()
    {
        m_window = new SpinWindow(m_kit.Game, m_kit.User, m_kit.Level, null, canvas: m_canvas);
        m_window.Show(true, BattleType.PVP);
        Run(0.6f);
    }

    public void Dispose()
    {
        m_window.Dispose();
        m_kit.Dispose();
    }

    private void Run(float seconds) => m_kit.Run(seconds, m_canvas);

    private UiRect Rect(string name) => m_window.Find<Widget>(name)!.CanvasRect;

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: with
    /// a.Right and b.X both 10, b.X &lt; a.Right is false.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>
    /// The 0.01 margin absorbs floating-point error when an inner edge lies exactly on the outer
    /// one.
    /// </summary>
    private static bool Inside(UiRect inner, UiRect outer) =>
        inner.X >= outer.X - 0.01f && inner.Y >= outer.Y - 0.01f && inner.Right <= outer.Right + 0.01f && inner.Bottom <= outer.Bottom + 0.01f;

    [Theory]
    [InlineData(0f)]
    [InlineData(0.4f)]
    [InlineData(0.7f)]
    public void The_slot_cards_stay_inside_the_rim_clear_of_the_hub_and_of_each_other_and_keep_their_labels_inside(float turnDone)
    {
        // Look at the wheel at rest and part way through a spin's turn.
        if (turnDone > 0f)
        {
            // The turn is started through OnSpin, with gems in hand beforehand, and then stopped
            // part way, so the cards are measured while the wheel stands at an angle.
            m_kit.Data.gem = 100;
            m_window.ViewModel.OnSpin();
            Run(SpinWindow.SpinRotDuration * turnDone);
        }
        m_canvas.Layout();
        UiRect pan = Rect("PanTransform");
        Vector2 centre = pan.Center;
        // The usable radius is half the pan's width less 14, and the corners must keep another 10
        // away from it. For a pan 600 wide that gives 286, so every corner has to be nearer than
        // 276.
        float rim = pan.Width * 0.5f - 14f;
        float hub = Rect("ZhiZhenBKTransform").Width * 0.5f;
        var cards = new UiRect[8];
        for (int d = 1; d <= 8; d++)
        {
            UiRect card = Rect("Slot" + d);
            cards[d - 1] = card;
            // The point of a rectangle farthest from the centre is one of its corners, so four
            // corners within the circle put the whole card within it.
            foreach (var corner in new[] { card.Min, new Vector2(card.Right, card.Y), new Vector2(card.X, card.Bottom), new Vector2(card.Right, card.Bottom) })
                Assert.True(Vector2.Distance(corner, centre) < rim - 10f, $"card {d} reaches the rim at {corner}");
            // The hub is round, so its bounding box may cut a card that does not touch the hub
            // itself. The check fails only when the boxes overlap and the card's centre distance,
            // less half its width, also falls inside the hub's radius.
            Assert.False(Overlap(card, Rect("ZhiZhenBKTransform")) && Vector2.Distance(card.Center, centre) - card.Width * 0.5f < hub,
                $"card {d} sits on the hub");
            Assert.True(Inside(Rect("SpinItemTips" + d), card), $"value label {d} leaves its card");
            Assert.True(Inside(Rect("rewardTips" + d), card), $"description label {d} leaves its card");
            Assert.True(Inside(Rect("SpinItem" + d), card), $"picture {d} leaves its card");
            Assert.False(Overlap(Rect("SpinItemTips" + d), Rect("rewardTips" + d)), $"the labels of card {d} overlap");
        }
        // Starting j after i compares each of the 28 pairs once and never a card with itself.
        for (int i = 0; i < 8; i++)
            for (int j = i + 1; j < 8; j++)
                Assert.False(Overlap(cards[i], cards[j]), $"cards {i + 1} and {j + 1} touch");
    }

    [Fact]
    public void A_won_heros_card_stands_below_the_wheel_clear_of_the_buttons_and_its_title_floats_over_the_card_not_the_spin_button()
    {
        // The tips object is shared through a static field, so an existing one is reused and one
        // is created only when there is none.
        var tips = GetSoldierTips.instance ?? GetSoldierTips.CreateDefault(m_canvas);
        // The window was shown before: show it again so it moves the floating titles of this scene.
        m_window.Show(false, BattleType.PVP);
        Run(0.4f);
        m_window.Show(true, BattleType.PVP);
        Run(0.6f);
        m_window.OnChouBingRequest(new SoldierData(SoldierType.AiRenZhanShi, 5, 3));
        m_canvas.Layout();

        UiRect card = m_window.HeroStage.CanvasRect;
        UiRect pan = Rect("PanTransform");
        // Y grows downwards, so a card below the wheel has a top edge at or beyond the pan's
        // bottom.
        Assert.True(card.Y >= pan.Bottom, $"the card (top {card.Y}) covers the wheel (bottom {pan.Bottom})");
        foreach (string button in new[] { "SpinBackButton", "ADSpinButton", "SpinStartButton", "adSpinCount", "SpinButton" })
            Assert.False(Overlap(card, Rect(button)), $"the card covers {button}");

        // The title's path, as offsets from the canvas centre, with the tip label's height.
        Vector2 middle = m_canvas.Size * 0.5f;
        foreach (Vector2 at in new[] { tips.start, tips.end })
        {
            // The offset gives the title's middle, so half of its 400 by 90 size is taken off.
            // With the canvas middle at (500, 500) and an offset of (0, 100), the title spans 300
            // to 700 across and 555 to 645 down.
            var title = new UiRect(middle.X + at.X - 200f, middle.Y + at.Y - 45f, 400f, 90f);
            // Only top and bottom are held to the card; the title's width is not compared with it.
            Assert.True(title.Y >= card.Y && title.Bottom <= card.Bottom, $"the title at {at} leaves the card");
            Assert.False(Overlap(title, Rect("SpinButton")), $"the title at {at} sits on the spin button");
        }

        // A screen change under the open wheel leaves the title over the card; it applies once the wheel goes.
        tips.UsePath(GetSoldierTips.ArmyPath);
        // UsePath must not move the title while the wheel is open, yet the path has to be
        // remembered: after the hide, the same two fields hold ArmyPath.
        Assert.Equal((SpinWindow.HeroTipStart, SpinWindow.HeroTipEnd), (tips.start, tips.end));
        m_window.Show(false, BattleType.PVP);
        Run(0.4f);
        Assert.Equal(GetSoldierTips.ArmyPath, (tips.start, tips.end));
    }
}
