/*
 * Draws the same dialog through the cache and directly through the renderer, reads both frames
 * back and compares them pixel by pixel. Each drawing test runs whole on the shared window's
 * thread, builds a Scene and calls Step after a change, because Draw makes no layout or update
 * call itself. The two paths share the Scene's canvas, tween manager and renderer, which the cache
 * is built on. Two tests also check how many pixels the cache redrew, and the last one checks the
 * merging of damaged rectangles on plain numbers, without a window.
 */
using System.Numerics;
using Raylib_cs;
using Sandtable.Desktop.Ui;
using Sandtable.Engine.Tweens;
using Sandtable.Engine.Ui;
using Image = Sandtable.Engine.Ui.Image;

namespace Sandtable.Desktop.Tests.Ui;

/// <summary>
/// The kept interface picture against the interface drawn afresh: after each kind of change the
/// frame laid from the cache must match, pixel for pixel up to rounding, the frame drawn widget
/// by widget, so no change is ever left out of the next frame.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UiCacheTests
{
    /// <summary>Colour levels two blends of the same widgets may differ by: the cache rounds once more.</summary>
    private const int Tolerance = 3;

    /// <summary>
    /// Pixels that may differ by more: the picture is rasterised upside down, so a translucent
    /// edge lying exactly on pixel centres can fall to the other side (a stale change shows in hundreds).
    /// </summary>
    private const int EdgePixels = 16;

    /// <summary>A dialog of every kind of widget, with a renderer and a cache of its own; made and used on the window's thread.</summary>
    private sealed class Scene : IDisposable
    {
        public readonly UiRenderer Renderer = new(Raylib.GetFontDefault());
        public readonly UiCache Cache;
        public readonly UiCanvas Canvas = new(SharedWindow.Width, SharedWindow.Height);
        public readonly TweenManager Tweens = new();
        public readonly Panel Dialog;
        public readonly Text Count;
        public readonly Text Title;
        public readonly Image Coin;
        public readonly Image Badge;
        public readonly Button Button;
        public readonly ScrollList List;
        public readonly FillBar Bar;

        public Scene()
        {
            Cache = new UiCache(Renderer);
            // Step advances this same manager, so a tween started by a test moves only by the
            // seconds that test passes in.
            Canvas.Tweens = Tweens;
            Dialog = Canvas.Root.Add(new Panel("Dialog"));
            Dialog.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 1300f));
            Title = Dialog.Add(new Text("Daily shop") { FontSize = 64f, Outline = true, Shadow = true, Color = Palette.White });
            Title.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(700f, 100f));
            Count = Dialog.Add(new Text("600") { FontSize = 48f, Color = Palette.Ink });
            Count.Place(new Vector2(0.5f, 0f), new Vector2(120f, 180f), new Vector2(300f, 70f));
            Coin = Dialog.Add(Image.ForIcon(UiIcon.Coin));
            Coin.Place(new Vector2(0.5f, 0f), new Vector2(-120f, 180f), new Vector2(90f, 90f));
            Badge = Dialog.Add(new Image("Badge") { Shape = ImageShape.Circle, Color = Palette.Red, Shadow = true, LineWidth = 4f });
            Badge.Place(new Vector2(1f, 0f), new Vector2(-60f, 60f), new Vector2(70f, 70f));
            Bar = Dialog.Add(new FillBar("Bar") { Value = 0.25f });
            Bar.Place(new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(700f, 50f));
            List = Dialog.Add(new ScrollList("List"));
            List.Place(new Vector2(0.5f, 0f), new Vector2(0f, 400f), new Vector2(760f, 500f));
            // Eight items of 120 need at least 960 units in a list 500 high, which leaves room for
            // the scroll to 170 in Apply.
            for (int i = 0; i < 8; i++)
                List.AddItem(new Button($"Item {i}", i % 2 == 0 ? ButtonLook.Confirm : ButtonLook.Secondary)).Size = new Vector2(700f, 120f);
            Button = Dialog.Add(new Button("Battle"));
            Button.Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(500f, 140f));
        }

        /// <summary>
        /// Tweens move first, so the canvas updates with the values they have just set. Zero
        /// seconds is a valid step: it lets the canvas take up a changed property without moving
        /// time on.
        /// </summary>
        public void Step(float seconds)
        {
            Tweens.Update(seconds, seconds);
            Canvas.Update(seconds);
        }

        /// <summary>Lays out and draws until the icons are baked (after a few frames at one size; the picture follows that too).</summary>
        public void Settle()
        {
            Step(0f);
            for (int i = 0; i < IconAtlas.SteadyFrames + 1; i++)
                Draw(this, cached: true);
        }

        public void Dispose()
        {
            // The cache goes first because it was built on the renderer, which must outlive it.
            Cache.Dispose();
            Renderer.Dispose();
        }
    }

    public static TheoryData<string> Changes => new()
    {
        "text", "tween finished", "tween halfway", "hidden", "shown again", "pressed", "released", "scrolled",
        "colour", "turned", "removed", "added on top", "brought to front", "bar filled", "window resized",
    };

    /// <summary>
    /// Makes one named change and ends with a step, leaving the scene ready to draw. Every name in
    /// Changes has a case here with the same spelling, so a new change has to be added in both
    /// places.
    /// </summary>
    private static void Apply(Scene s, string change)
    {
        switch (change)
        {
            case "text":
                s.Count.SetText("1,250");
                break;
            case "tween finished":
                // The step of 0.25 s runs past the tween's 0.2 s, so the frame drawn is the one
                // after its end, where the badge must be at rest in its new place and gone from
                // the old one.
                s.Badge.MoveTo(new Vector2(-300f, 60f), 0.2f);
                s.Step(0.25f);
                break;
            case "tween halfway":
                // Stepping 0.2 s into a 0.4 s fade leaves the title partly transparent, and the
                // closing step of zero seconds keeps it there for both draws.
                s.Title.FadeTo(0.2f, 0.4f);
                s.Step(0.2f);
                break;
            case "hidden":
                s.Coin.Active = false;
                break;
            case "shown again":
                s.Coin.Active = false;
                s.Step(0f);
                // The frame without the coin has to go through the cache first. Otherwise the kept
                // picture would still hold the coin from Settle, and showing it again would be no
                // change at all.
                Draw(s, cached: true);
                s.Coin.Active = true;
                break;
            case "pressed":
                s.Canvas.PointerDown(1, s.Button.CanvasRect.Center);
                s.Step(0.1f);
                break;
            case "released":
                s.Canvas.PointerDown(1, s.Button.CanvasRect.Center);
                s.Step(0.1f);
                // Puts the pressed button into the kept picture, so that the release has something
                // to undo.
                Draw(s, cached: true);
                s.Canvas.PointerUp(1, s.Button.CanvasRect.Center);
                s.Step(0.3f);
                break;
            case "scrolled":
                s.List.ScrollOffset = 170f;
                break;
            case "colour":
                s.Dialog.Color = Palette.Blue;
                break;
            case "turned":
                s.Coin.Rotation = 30f;
                break;
            case "removed":
                s.Badge.Destroy();
                break;
            case "added on top":
                var toast = s.Canvas.Root.Add(new Image("Toast") { Shape = ImageShape.RoundedRect, CornerRadius = 20f, Color = new UiColor(20, 20, 20, 160) });
                toast.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -200f), new Vector2(600f, 120f));
                break;
            case "brought to front":
                // The order is changed by sending the title behind its siblings; no widget is
                // raised.
                s.Title.SendToBack();
                break;
            case "bar filled":
                s.Bar.Value = 0.9f;
                break;
            case "window resized":
                // Only the canvas is told of the new size, 500 × 860. The real window stays 540 ×
                // 960, so the strips the canvas no longer covers are compared too.
                s.Canvas.SetWindowSize(SharedWindow.Width - 40, SharedWindow.Height - 100);
                break;
        }
        s.Step(0f);
    }

    [DisplayTheory]
    [MemberData(nameof(Changes))]
    public void TheNextFrameShowsTheChange(string change)
    {
        SharedWindow.Run(() =>
        {
            using var s = new Scene();
            s.Settle();
            // Both ways must agree before the change, so that a difference found afterwards can be
            // put down to the change.
            AssertSame(Draw(s, cached: false), Draw(s, cached: true), "before");
            Apply(s, change);
            var fresh = Draw(s, cached: false);
            var kept = Draw(s, cached: true);
            AssertSame(fresh, kept, change);
        });
    }

    [DisplayFact]
    public void AStillInterfaceIsNotDrawnAgainAndASmallChangeOnlyWhereItIs()
    {
        SharedWindow.Run(() =>
        {
            using var s = new Scene();
            s.Step(0f);
            Draw(s, cached: true);
            // The first cached frame has no kept picture to build on, so the whole window counts
            // as redrawn: 540 × 960 = 518,400 pixels.
            Assert.Equal(SharedWindow.Width * SharedWindow.Height, s.Cache.RedrawnPixels);
            s.Settle();
            Draw(s, cached: true);
            Assert.Equal(0f, s.Cache.RedrawnPixels);
            s.Bar.Value = 0.5f;
            s.Step(0f);
            Draw(s, cached: true);
            // The bar is 700 × 50 canvas units, about 350 × 25 = 8,750 pixels at half size, far
            // below the limit of 129,600. The lower bound shows that the change was not missed.
            Assert.InRange(s.Cache.RedrawnPixels, 1f, SharedWindow.Width * SharedWindow.Height * 0.25f);
        });
    }

    [DisplayFact]
    public void AFrameThatChangesMostOfTheWindowIsDrawnStraightAndTheNextSmallChangeIsKeptRight()
    {
        SharedWindow.Run(() =>
        {
            using var s = new Scene();
            s.Settle();
            // At half size the dialog's rectangle is about 450 × 650 pixels, some 56 % of the
            // window, so scaling it affects more than half of what is shown.
            s.Dialog.Scale = new Vector2(1.05f, 1.05f);
            s.Step(0f);
            AssertSame(Draw(s, cached: false), Draw(s, cached: true), "grown");
            s.Dialog.Scale = new Vector2(0.95f, 0.95f);
            s.Step(0f);
            AssertSame(Draw(s, cached: false), Draw(s, cached: true), "shrunk");
            s.Count.SetText("7");
            s.Step(0f);
            AssertSame(Draw(s, cached: false), Draw(s, cached: true), "settled");
            s.Bar.Value = 0.6f;
            s.Step(0f);
            AssertSame(Draw(s, cached: false), Draw(s, cached: true), "small change after");
            // After the large frames the cache must be back to partial redraws: matching pixels
            // alone would also pass if it redrew everything.
            Assert.InRange(s.Cache.RedrawnPixels, 1f, SharedWindow.Width * SharedWindow.Height * 0.25f);
        });
    }

    [Fact]
    public void DamageIsJoinedWhereItOverlapsAndKeptToAFewRectangles()
    {
        var window = new UiRect(0f, 0f, 500f, 500f);
        var regions = new List<UiRect>();
        // The first rectangle rounds out to 10..31 and overlaps the second at 25..45, giving one
        // of 10..45, 35 on a side. The third is clipped to the window, and the fourth lies wholly
        // outside and is dropped.
        UiCache.Merge([new UiRect(10.5f, 10.5f, 20f, 20f), new UiRect(25f, 25f, 20f, 20f), new UiRect(-50f, 400f, 100f, 300f), new UiRect(600f, 0f, 10f, 10f)], regions, window);
        Assert.Equal([new UiRect(10f, 10f, 35f, 35f), new UiRect(0f, 400f, 50f, 100f)], regions);

        var scattered = new List<UiRect>();
        // The squares are 10 wide and start 24 apart, so none touch; the count can only come down
        // by joining rectangles that do not overlap.
        for (int i = 0; i < 20; i++)
            scattered.Add(new UiRect(i * 24f, (i % 5) * 90f, 10f, 10f));
        UiCache.Merge(scattered, regions, window);
        Assert.InRange(regions.Count, 1, UiCache.MaxRegions);
        // Every damaged rectangle is still covered.
        foreach (var d in scattered)
            Assert.Contains(regions, r => r.X <= d.X && r.Y <= d.Y && r.Right >= d.Right && r.Bottom >= d.Bottom);
    }

    private static readonly Color Backdrop = new(90, 120, 60, 255);

    /// <summary>Draws a frame over a fixed backdrop, from the cache or afresh, and reads it back.</summary>
    private static byte[] Draw(Scene s, bool cached)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Backdrop);
        // A second colour across the middle third, rows 320 to 639, so translucent parts of the
        // kept picture are checked over two backgrounds.
        Raylib.DrawRectangle(0, SharedWindow.Height / 3, SharedWindow.Width, SharedWindow.Height / 3, new Color(200, 60, 40, 255));
        if (cached)
            s.Cache.Draw(s.Canvas);
        else
            s.Renderer.Draw(s.Canvas);
        // Sends the queued draws to the window before it is read back; without it the picture
        // could lack the last widgets.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var pixels = new byte[image.Width * image.Height * 4];
        // Copies row by row, four bytes a pixel, so pixel (x, y) starts at (y × width + x) × 4.
        // AssertSame relies on this order to name a position.
        for (int y = 0, i = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++, i += 4)
            {
                Color c = Raylib.GetImageColor(image, x, y);
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (c.R, c.G, c.B, c.A);
            }
        }
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        return pixels;
    }

    private static void AssertSame(byte[] fresh, byte[] kept, string what)
    {
        Assert.Equal(fresh.Length, kept.Length);
        int worst = 0, far = 0, at = -1;
        for (int p = 0; p < fresh.Length; p += 4)
        {
            // The window's own alpha is never seen: colour only.
            int d = Math.Max(Math.Abs(fresh[p] - kept[p]), Math.Max(Math.Abs(fresh[p + 1] - kept[p + 1]), Math.Abs(fresh[p + 2] - kept[p + 2])));
            // A pixel is judged by its worst channel: 90 against 93 passes, 90 against 94 counts
            // as one differing pixel however many channels are off.
            if (d <= Tolerance)
                continue;
            far++;
            if (d > worst)
                (worst, at) = (d, p / 4);
        }
        // The pixel index is turned back into a position using the window's width: 1,085 is (5,
        // 2), since two rows of 540 make 1,080.
        Assert.True(far <= EdgePixels, $"{what}: {far} pixels differ by more than {Tolerance}, worst {worst} at ({at % SharedWindow.Width}, {at / SharedWindow.Width})");
    }
}
