using System.Numerics;
using Sandtable.Engine.Ui;
using Sandtable.Game.Config;
using Sandtable.Game.Shell;
using Sandtable.Game.Tests.Harness;
using Sandtable.Game.Ui.Hud;

namespace Sandtable.Game.Tests.Ui.Flow;

/// <summary>
/// Floating tips find room on the screen they float over: on their way they never cross a
/// button or another text of that screen.
/// </summary>
public sealed class FloatingTipRoomTests
{
    // Glyph boxes are guessed from the font size: an average letter half a size wide, about what
    // the game's font gives its Latin texts.
    private const float LetterWidth = 0.5f;

    public static TheoryData<string> Screens => new() { "home", "army", "spin" };

    private static void Reach(GameHarness game, string screen)
    {
        Assert.True(game.RunUntil(() => game.State == GameState.Startup, 1f));
        game.Run(0.6f);
        if (screen == "home")
            return;
        game.Tap("StartButton");
        // The camera has come to the army screen's viewpoint.
        game.Run(1.5f);
        if (screen == "army")
        {
            // A group on the row nearest the enemy picked: its name plate and its two buttons stand above it.
            var group = game.Level.activeDragGroups.OrderByDescending(g => g.node.WorldPosition.Z).First();
            game.DragWorld(group.node.WorldPosition, group.node.WorldPosition, steps: 0);
            game.Run(0.3f);
            Assert.NotNull(game.Find("soliderName"));
            return;
        }
        game.Tap("StartBattleButton");
        // The first free spin has turned and stopped.
        game.Run(4f);
        Assert.Equal(GameState.PVESpin, game.State);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void TipsFloatClearOfTheButtonsAndTextsOfTheScreenUnderThem(string screen)
    {
        using var game = new GameHarness();
        Reach(game, screen);
        var tips = GetSoldierTips.instance!;

        // What floats over each screen: a reward's coin and gem tips and its soldier at home, two
        // quick recruits on the army screen, two heroes won on the wheel.
        void Ask(int frame)
        {
            if (screen == "home" && frame == 0)
            {
                tips.NewTips(UiColor.White, "Coins + 1340", 0f, true);
                tips.NewTips(UiColor.White, "Gems + 12", 96f, false);
            }
            if (frame == (screen == "home" ? 20 : 0))
                tips.NewGetSoldierTips(SoldierType.JingYingHuoFaShi, 9, 1f);
            if (screen != "home" && frame == 40)
                tips.NewGetSoldierTips(SoldierType.JingYingSheShou, 9, 1f);
        }
        for (int frame = 0; frame < 150; frame++)
        {
            Ask(frame);
            game.Canvas.Layout();
            var others = ScreenWidgets(game.Canvas.Root, tips.layer);
            foreach (var tip in tips.layer.Children)
            {
                if (tip is not Text { ActiveInTree: true } text || text.EffectiveAlpha < 0.1f || text.CanvasScale.Y < 0.5f)
                    continue;
                UiRect box = Glyphs(text);
                foreach (var widget in others)
                {
                    UiRect other = widget is Text t ? Glyphs(t) : widget.CanvasRect;
                    Assert.False(Overlap(box, other),
                        $"{screen}, frame {frame}: the tip \"{text.Content}\" at {box} lies on {widget.GetType().Name} {widget.Name} \"{(widget as Text)?.Content}\" at {other}");
                }
            }
            game.Frame();
        }
    }

    // The buttons and visible texts of the screen, leaving out the tips' own layer.
    private static List<Widget> ScreenWidgets(Widget root, Widget tipsLayer)
    {
        var list = new List<Widget>();
        void Walk(Widget w)
        {
            if (w == tipsLayer || !w.Active || w.EffectiveAlpha < 0.1f)
                return;
            if (w is Button || w is Text { Content.Length: > 0 })
            {
                // A button's label is the button.
                if (w is not Text { Parent: Button })
                    list.Add(w);
            }
            foreach (var child in w.Children)
                Walk(child);
        }
        Walk(root);
        return list;
    }

    private static UiRect Glyphs(Text text)
    {
        UiRect r = text.CanvasRect;
        float scale = text.CanvasScale.Y;
        float width = Math.Min(r.Width, text.Content.Length * text.FontSize * LetterWidth * scale);
        float height = Math.Min(r.Height, text.FontSize * scale);
        float x = text.Align switch
        {
            TextAlign.Left => r.X,
            TextAlign.Right => r.X + r.Width - width,
            _ => r.X + (r.Width - width) * 0.5f,
        };
        return new UiRect(x, r.Y + (r.Height - height) * 0.5f, width, height);
    }

    private static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
