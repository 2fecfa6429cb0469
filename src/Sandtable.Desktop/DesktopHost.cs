using Raylib_cs;
using Sandtable.Engine;

namespace Sandtable.Desktop;

/// <summary>
/// The desktop host: opens the window, boots the game and runs the frame loop. It steps the game
/// and draws what the game holds; it changes game state only through input.
/// </summary>
internal sealed class DesktopHost
{
    /// <summary>In a fixed-frame run every frame advances this much, so the picture does not depend on machine speed.</summary>
    public const float FixedRunFrameSeconds = 1f / 60f;

    private readonly HostOptions m_options;
    private readonly FrameStats m_stats = new();

    public DesktopHost(HostOptions options) => m_options = options;

    public int Run()
    {
        if (m_options.DataDir != null)
            DataFolder.Path = m_options.DataDir;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(m_options.Width, m_options.Height, "Sandtable");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("Could not open the window (is a display available?).");
            return 1;
        }
        try
        {
            return Loop();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private int Loop()
    {
        using var font = GameFont.Load();
        using var field = new BattlefieldRenderer(FieldLayout.Default);
        var overlay = new FrameOverlay(font, m_stats);
        bool fixedRun = m_options.Frames > 0;
        Raylib.SetTargetFPS(fixedRun ? 0 : 60);

        for (int frame = 0; !Raylib.WindowShouldClose(); frame++)
        {
            float real = Raylib.GetFrameTime();
            m_stats.Add(real);
            float dt = fixedRun ? FixedRunFrameSeconds : real;
            int fixedSteps = Time.Advance(dt);
            for (int i = 0; i < fixedSteps; i++)
                FixedStep();

            int width = Raylib.GetScreenWidth();
            int height = Raylib.GetScreenHeight();
            field.FitTo(width, height);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(BattlefieldRenderer.Background);
            field.Draw();
            overlay.Draw(UiScale(width, height));

            bool last = fixedRun && frame + 1 >= m_options.Frames;
            if (last && m_options.Screenshot != null && !Screenshot.Write(m_options.Screenshot))
                return 1;
            Raylib.EndDrawing();
            if (last)
                return 0;
        }
        return 0;
    }

    private static void FixedStep()
    {
    }

    /// <summary>Interface scale: the layout is authored for a 1080-pixel-wide portrait canvas.</summary>
    private static float UiScale(int width, int height) => Math.Max(0.5f, Math.Min(width / 540f, height / 960f));
}
