/*
 * Reaches the spin window by the taps a player would use, then reads the outcome from the widget
 * tree. ToSpin is the way in for both tests. The pop-up test fills the field, applies a prize
 * directly through the view model and asks DrawnAfter, built on Chain and IndexOf, which of two
 * widgets is painted later.
 */
using Sandtable.Engine.Ui;
using Sandtable.Game.Config;
using Sandtable.Game.Platform.Sdk;
using Sandtable.Game.Shell;
using Sandtable.Game.Tests.Harness;
using Sandtable.Game.Ui.Home;
using Sandtable.Game.Ui.Spin;

namespace Sandtable.Game.Tests.Ui.Flow;

/// <summary>The spin window inside the real game: its advertisement button and the field-full pop-up.</summary>
public sealed class SpinWindowPlayTests
{
    /// <summary>
    /// The pauses before the taps are needed because buttons take nothing while a screen slides in.
    /// </summary>
    private static SpinWindow ToSpin(GameHarness game)
    {
        Assert.True(game.RunUntil(() => game.State == GameState.Startup, 1f));
        game.Run(0.6f);
        game.Tap("StartButton");
        game.Run(0.6f);
        game.Tap("StartBattleButton");
        Assert.True(game.RunUntil(() => game.State == GameState.PVESpin, 1f));
        game.Run(1f);
        return Assert.IsType<SpinWindow>(game.Main.SpinView);
    }

    [Theory]
    [InlineData(AdMode.Never, false)]
    [InlineData(AdMode.Instant, true)]
    public void The_advertisement_spin_is_offered_only_while_a_video_is_ready(AdMode ads, bool offered)
    {
        using var game = new GameHarness(ads: ads);
        var spin = ToSpin(game);
        Assert.Equal(offered, spin.ADSpinButton.ActiveInTree);
        Assert.Equal(offered, game.Find("ADSpinButton") != null);
    }

    [Fact]
    public void A_hero_won_on_a_full_field_shows_the_field_full_pop_up_above_the_wheel()
    {
        using var game = new GameHarness();
        var spin = ToSpin(game);
        int free;
        // A negative slot means the field is full. Each soldier added takes the slot just found,
        // so the loop ends.
        while ((free = game.Level.GetEmptySlot()) >= 0)
            game.Level.AddSoldierInLevel(new Sandtable.Game.Player.SoldierData(SoldierType.JianShi, 1, free), false, 0f);
        int before = game.UserData.GetMySoldierData().Count;

        // The prize is applied without turning the wheel, so the result does not hang on what a
        // spin would draw.
        spin.ViewModel.ValidSpinItem(new SpinItem(SpinItemType.ZhaoMuQi, 1));
        game.Run(0.4f);

        var full = Assert.IsType<MessageErrorFull>(MessageErrorFull.instance);
        Assert.True(full.Playing);
        // The count was taken after the field was filled, so an equal count shows that the hero
        // was not added.
        Assert.Equal(before, game.UserData.GetMySoldierData().Count);
        // Seen, not hidden behind the wheel.
        Assert.True(DrawnAfter(full.messageErrorFull, spin.Root), "the pop-up is drawn under the spin window");
    }

    // Whether a is drawn after (over) b: the later of their first different ancestors under the root.
    private static bool DrawnAfter(Widget a, Widget b)
    {
        // Both widgets must share a root, so that i is at least 1, and neither may contain the
        // other, or chainA[i] or chainB[i] would run past its end. With root > A > x and root > B
        // > y the chains part at i = 1, and the places of A and B among the root's children
        // decide.
        var chainA = Chain(a);
        var chainB = Chain(b);
        int i = 0;
        while (i < chainA.Count && i < chainB.Count && chainA[i] == chainB[i])
            i++;
        Widget parent = chainA[i - 1];
        int ia = IndexOf(parent, chainA[i]), ib = IndexOf(parent, chainB[i]);
        return ia > ib;
    }

    private static List<Widget> Chain(Widget w)
    {
        var chain = new List<Widget>();
        // Inserting at the front puts the root first, which lets two chains be compared from the
        // top down.
        for (Widget? n = w; n != null; n = n.Parent)
            chain.Insert(0, n);
        return chain;
    }

    private static int IndexOf(Widget parent, Widget child)
    {
        for (int i = 0; i < parent.Children.Count; i++)
        {
            if (parent.Children[i] == child)
                return i;
        }
        return -1;
    }
}
