/*
 * Paints an animated scene into the overlay's screen rectangle, back to front: sky, sun, dunes,
 * marchers, title. Each position comes from the video's progress and the rectangle's size, and
 * nothing is kept between frames, so the same progress gives the same picture. Draw sets the
 * scissor and places the marchers, and DrawSoldier builds each one from simple shapes around its
 * foot point.
 */
using System.Numerics;
using Raylib_cs;
using Sandtable.Engine.Ui;
using Sandtable.Game.Platform.Sdk;

namespace Sandtable.Desktop;

/// <summary>
/// Paints the stand-in advertisement into the video overlay's picture area: a little army
/// marching over the dunes at dusk with the game's name, moving with the video's progress.
/// The overlay itself (countdown, close button, bar) is an interface widget drawn with the rest.
/// </summary>
internal static class VideoOverlayPainter
{
    private const int Marchers = 9;
    private static readonly Color SkyTop = new(38, 52, 96, 255);
    private static readonly Color SkyLow = new(236, 150, 84, 255);
    private static readonly Color Dune = new(214, 172, 104, 255);
    private static readonly Color DuneShade = new(176, 132, 76, 255);
    private static readonly Color Blue = new(64, 112, 214, 255);
    private static readonly Color Ink = new(30, 22, 16, 255);

    public static void Draw(RewardedVideoOverlay? overlay, UiCanvas canvas)
    {
        // An overlay that is missing, inactive or detached from the widget tree draws nothing.
        if (overlay == null || !overlay.Active || overlay.Parent == null)
            return;
        UiRect rect = canvas.CanvasToWindow(overlay.Screen.CanvasRect);
        if (rect.Width < 2f || rect.Height < 2f)
            return;
        float t = overlay.Video.Progress;
        int x = (int)rect.X, y = (int)rect.Y, w = (int)rect.Width, h = (int)rect.Height;
        // The dunes and the edge marchers reach past the picture area, so the cut is needed.
        // Nothing may return between here and EndScissorMode, or later drawing would stay cut.
        Raylib.BeginScissorMode(x, y, w, h);
        Raylib.DrawRectangleGradientV(x, y, w, h, SkyTop, SkyLow);
        // The sun sinks as the video runs.
        Raylib.DrawCircleV(new Vector2(x + w * 0.78f, y + h * (0.35f + 0.25f * t)), h * 0.11f, new Color(255, 214, 120, 255));
        float ground = y + h * 0.68f;
        Raylib.DrawEllipse(x + (int)(w * 0.25f), (int)ground + h / 10, w * 0.45f, h * 0.2f, DuneShade);
        Raylib.DrawEllipse(x + (int)(w * 0.75f), (int)ground + h / 8, w * 0.5f, h * 0.22f, Dune);
        Raylib.DrawRectangle(x, (int)ground + h / 8, w, h, Dune);

        float step = w / (float)Marchers;
        for (int i = 0; i < Marchers; i++)
        {
            // Wraps over the width plus one step, so a soldier leaves on the right before coming
            // back on the left. With a width of 900, marcher 8 at half progress: 800 + 405 = 1205,
            // wrapped to 205, less 50 is 155.
            float px = x + ((i * step + t * w * 0.9f) % (w + step)) - step * 0.5f;
            // The absolute value makes each step a hop upward, and the index puts neighbours out
            // of step.
            float bob = MathF.Abs(MathF.Sin((t * 40f + i) * 1.3f)) * h * 0.015f;
            DrawSoldier(new Vector2(px, ground + h * 0.1f - bob), h * 0.12f, i % 3 == 0);
        }

        string title = "SANDTABLE";
        // Swings between 12% and 16% of the height, three times over the video.
        int size = Math.Max(10, (int)(h * (0.14f + 0.02f * MathF.Sin(t * MathF.PI * 6f))));
        // Measured at this frame's size, so the title stays centred while it pulses.
        int tw = Raylib.MeasureText(title, size);
        Raylib.DrawText(title, x + (w - tw) / 2 + 3, y + h / 8 + 3, size, new Color(0, 0, 0, 120));
        Raylib.DrawText(title, x + (w - tw) / 2, y + h / 8, size, new Color(255, 240, 200, 255));
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// All parts are fractions of the height. At 100, the torso spans 10 to 65 above the foot and
    /// the head reaches 93.
    /// </summary>
    private static void DrawSoldier(Vector2 foot, float height, bool shield)
    {
        float body = height * 0.55f;
        var torso = new Rectangle(foot.X - height * 0.14f, foot.Y - body - height * 0.1f, height * 0.28f, body);
        Raylib.DrawRectangleRec(torso, Blue);
        Raylib.DrawCircleV(new Vector2(foot.X, torso.Y - height * 0.14f), height * 0.14f, new Color(240, 204, 160, 255));
        Raylib.DrawLineEx(new Vector2(foot.X - height * 0.08f, foot.Y - height * 0.1f), new Vector2(foot.X - height * 0.12f, foot.Y), height * 0.07f, Ink);
        Raylib.DrawLineEx(new Vector2(foot.X + height * 0.08f, foot.Y - height * 0.1f), new Vector2(foot.X + height * 0.12f, foot.Y), height * 0.07f, Ink);
        // A spear held up, or a round shield in front.
        if (shield)
            Raylib.DrawCircleV(new Vector2(foot.X + height * 0.16f, torso.Y + body * 0.45f), height * 0.16f, new Color(200, 160, 60, 255));
        else
            Raylib.DrawLineEx(new Vector2(foot.X + height * 0.2f, foot.Y), new Vector2(foot.X + height * 0.2f, torso.Y - height * 0.4f), height * 0.04f, Ink);
    }
}
