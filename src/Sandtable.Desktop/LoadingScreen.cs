using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Sandtable.Engine;
using Sandtable.Game.Ui.Home;

namespace Sandtable.Desktop;

/// <summary>
/// The loading scene in the window: the logo on its background and a thin progress bar, drawn
/// between the load steps that must run on the window's thread (the GPU ones), while pure data
/// loads on worker threads. <see cref="Hold"/> keeps the logo up until the logo's time is over.
/// Between steps a frame is drawn only when one is due at the display's rate: waiting for the
/// frame's turn there would only hold the load up.
/// </summary>
internal sealed class LoadingScreen
{
    private static readonly Color LogoInk = new(236, 222, 190, 255);
    private static readonly Color LogoAccent = new(222, 170, 84, 255);
    private static readonly Color BarBack = new(48, 48, 48, 255);

    private readonly LoadingScene m_scene;
    private readonly Stopwatch m_clock = Stopwatch.StartNew();
    private readonly int m_expectedSteps;
    private readonly int m_displayHz;
    private double m_lastSeconds;
    private double m_drawnAt = double.NegativeInfinity;
    private int m_steps;
    private readonly System.Text.StringBuilder m_timings = new();

    /// <param name="displayHz">The rate the logo is drawn at while it holds; 0 draws as fast as it can (a fixed-frame run).</param>
    public LoadingScreen(float logoSeconds, int expectedSteps, int displayHz = 0)
    {
        m_displayHz = Math.Max(0, displayHz);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        m_scene = new LoadingScene(w, h, LoadingScene.OrientationOf(w, h), isDark: true, logoSeconds);
        m_expectedSteps = Math.Max(1, expectedSteps);
    }

    public LoadingScene Scene => m_scene;

    /// <summary>Milliseconds from the process's start to the end of the first logo frame.</summary>
    public double FirstFrameAt { get; private set; } = double.NaN;

    /// <summary>Milliseconds spent loading, from the first logo frame to the last step.</summary>
    public double LoadMs { get; private set; }

    /// <summary>Milliseconds the logo stayed up after the load had finished.</summary>
    public double HoldMs { get; private set; }

    public T Step<T>(string name, Func<T> load)
    {
        double before = m_clock.Elapsed.TotalMilliseconds;
        T result = load();
        m_steps++;
        LoadMs = m_clock.Elapsed.TotalMilliseconds;
        m_timings.Append(m_timings.Length == 0 ? "" : ", ").Append(name).Append(' ')
            .Append((LoadMs - before).ToString("0", CultureInfo.InvariantCulture)).Append(" ms");
        if (m_displayHz == 0 || m_clock.Elapsed.TotalSeconds - m_drawnAt >= 1.0 / m_displayHz)
            Frame();
        return result;
    }

    /// <summary>Keeps the logo up until its time is over; false when the window is closed meanwhile.</summary>
    public bool Hold()
    {
        double loadedAt = m_clock.Elapsed.TotalMilliseconds;
        // From here the logo is drawn at the display's rate, not as fast as it can.
        Raylib.SetTargetFPS(m_displayHz);
        while (!m_scene.CanActivate(loaded: true))
        {
            if (Raylib.WindowShouldClose())
                return false;
            Frame();
        }
        HoldMs = m_clock.Elapsed.TotalMilliseconds - loadedAt;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Loaded in {0:0} ms ({1}); the logo stayed {2:0} ms more", LoadMs, m_timings, HoldMs));
        return true;
    }

    /// <summary>One frame of the scene on real time.</summary>
    public void Frame()
    {
        double now = m_clock.Elapsed.TotalSeconds;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        m_scene.Update((float)(now - m_lastSeconds), LoadingScene.OrientationOf(w, h));
        m_lastSeconds = now;
        Raylib.BeginDrawing();
        Draw(w, h, Math.Min(1f, m_steps / (float)m_expectedSteps));
        Raylib.EndDrawing();
        m_drawnAt = m_clock.Elapsed.TotalSeconds;
        if (double.IsNaN(FirstFrameAt))
            FirstFrameAt = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    }

    /// <summary>Background, logo and bar, without beginning or ending the frame (a screenshot run draws it too).</summary>
    public void Draw(int width, int height, float progress)
    {
        var bg = m_scene.Background;
        Raylib.ClearBackground(new Color(bg.R, bg.G, bg.B, bg.A));
        Vector2 size = m_scene.LogoSize;
        var logo = new Rectangle((width - size.X) * 0.5f, (height - size.Y) * 0.5f, size.X, size.Y);
        DrawLogo(logo);

        float barWidth = MathF.Max(size.X, width * 0.4f);
        float barHeight = MathF.Max(2f, height * 0.004f);
        var bar = new Rectangle((width - barWidth) * 0.5f, height * 0.82f, barWidth, barHeight);
        Raylib.DrawRectangleRec(bar, BarBack);
        Raylib.DrawRectangleRec(bar with { Width = barWidth * Math.Clamp(progress, 0f, 1f) }, LogoAccent);
    }

    // The publisher's mark: a sand-table frame with a rising sun over three dunes, and the name below.
    private static void DrawLogo(Rectangle r)
    {
        float line = MathF.Max(2f, r.Height * 0.035f);
        // The frame's stroke stays inside the logo's box.
        var plate = new Rectangle(r.X + r.Width * 0.25f + line, r.Y + line, r.Width * 0.5f - 2f * line, r.Height * 0.62f - line);
        Raylib.DrawRectangleRoundedLinesEx(plate, 0.25f, 8, line, LogoInk);
        var sunAt = new Vector2(plate.X + plate.Width * 0.5f, plate.Y + plate.Height * 0.62f);
        Raylib.DrawCircleSector(sunAt, plate.Height * 0.3f, 180f, 360f, 24, LogoAccent);
        float duneY = plate.Y + plate.Height * 0.66f;
        for (int i = 0; i < 3; i++)
        {
            float cx = plate.X + plate.Width * (0.25f + 0.25f * i);
            Raylib.DrawCircleSector(new Vector2(cx, duneY + plate.Height * 0.2f), plate.Width * 0.2f, 180f, 360f, 16, LogoInk);
        }
        Raylib.DrawRectangleRec(new Rectangle(plate.X + line, duneY + plate.Height * 0.18f, plate.Width - 2 * line, plate.Height * 0.14f), LogoInk);

        const string name = "SANDTABLE";
        int size = Math.Max(8, (int)(r.Height * 0.24f));
        int spacing = Math.Max(1, size / 6);
        Vector2 extent = Raylib.MeasureTextEx(Raylib.GetFontDefault(), name, size, spacing);
        // Too wide for the logo: shrink to fit its width.
        if (extent.X > r.Width)
        {
            size = Math.Max(8, (int)(size * r.Width / extent.X));
            extent = Raylib.MeasureTextEx(Raylib.GetFontDefault(), name, size, spacing);
        }
        var at = new Vector2(r.X + (r.Width - extent.X) * 0.5f, r.Y + r.Height - extent.Y);
        Raylib.DrawTextEx(Raylib.GetFontDefault(), name, at, size, spacing, LogoInk);
    }
}
