using System.Numerics;
using Raylib_cs;
using Sandtable.Engine;
using Sandtable.Engine.Input;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Ui;
using Sandtable.Game.Ui.Hud;

namespace Sandtable.Desktop.Ui;

/// <summary>
/// The host's interface: the main canvas sized to the window, the mouse routed to it first and
/// to the world after, and its drawing over the 3D scene.
/// </summary>
internal sealed class UiLayer : IDisposable
{
    /// <summary>Interface type is drawn from about 18 to 70 window pixels; glyphs rasterised in the middle of that range stay sharp at both ends.</summary>
    public const int FontAtlasSize = 48;

    private readonly GameFont m_font;
    private readonly UiCanvas m_canvas;
    private readonly UiRenderer m_renderer;
    private readonly UiCache m_cache;
    private readonly Func<Camera3D> m_camera;
    private MouseInput m_mouse;
    private readonly KeyboardInput m_keyboard;
    private readonly ShortcutKeys m_shortcuts = new();
    private bool m_holdingDemoPress;

    /// <param name="font">The interface's type at <see cref="FontAtlasSize"/>, loaded ahead; loaded here when null. The layer owns it.</param>
    public UiLayer(Func<Camera3D> camera, GameFont? font = null)
    {
        m_font = font ?? GameFont.Load(FontAtlasSize);
        m_canvas = new UiCanvas(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        UiCanvas.Main = m_canvas;
        m_renderer = new UiRenderer(m_font.Font);
        m_cache = new UiCache(m_renderer);
        Router = new PointerRouter();
        Router.AddInterfaceHandler(m_canvas);
        m_camera = camera;
        m_mouse = new MouseInput(Router, m_canvas, at => ToWorldRay(Raylib.GetScreenToWorldRay(at, camera())));
        m_keyboard = new KeyboardInput(m_canvas);
        ScreenPoint.Project = world => Project(world, camera());
    }

    /// <summary>Where world handlers (selection, drags, camera) register; they get what the interface leaves.</summary>
    public PointerRouter Router { get; private set; }

    /// <summary>Sends the mouse to the game's router from now on (it offers pointers to this canvas first).</summary>
    public void UseRouter(PointerRouter router)
    {
        Router = router;
        m_mouse = new MouseInput(router, m_canvas, at => ToWorldRay(Raylib.GetScreenToWorldRay(at, m_camera())));
        ScreenPoint.Project = world => Project(world, m_camera());
    }

    public UiCanvas Canvas => m_canvas;

    /// <summary>The next <see cref="Draw"/> notes what it draws for <see cref="LayoutProblems"/>.</summary>
    public void NoteNextDraw() => m_renderer.Ink = new List<(Widget, UiRect)>();

    /// <summary>What the noted draw shows broken (overlaps, buttons out of the window); empty when all is well.</summary>
    public List<string> LayoutProblems()
    {
        var ink = m_renderer.Ink;
        m_renderer.Ink = null;
        return ink == null ? [] : LayoutCheck.Find(m_canvas, ink);
    }

    /// <summary>Soldier portraits are painted from these models.</summary>
    public void UsePortraits(Render.PortraitPainter painter) => m_renderer.UsePortraits(painter.Paint);

    public UiDemoWindow? Demo { get; private set; }

    /// <summary>Input and animation for this frame, before anything is drawn.</summary>
    public void Update(int width, int height, float unscaledDeltaTime)
    {
        Poll(width, height, unscaledDeltaTime);
        m_canvas.Update(unscaledDeltaTime);
    }

    /// <summary>
    /// The window's size and the mouse for this frame, <paramref name="frameSeconds"/> of real time
    /// after the last one (the host's own clock: raylib's frame time leaves out our pacing wait);
    /// the game's frame animates the canvas.
    /// </summary>
    public void Poll(int width, int height, float frameSeconds)
    {
        m_canvas.SetWindowSize(width, height);
        if (!m_holdingDemoPress)
            m_mouse.Poll();
        m_keyboard.Poll();
        m_shortcuts.Track(m_canvas, frameSeconds);
    }

    public void Draw()
    {
        KeepDemoOnTop();
        if (Cached)
            m_cache.Draw(m_canvas);
        else
            m_renderer.Draw(m_canvas);
        m_shortcuts.Draw(m_canvas, m_font.Font);
    }

    /// <summary>
    /// Whether the interface is kept as a picture (<see cref="UiCache"/>): not in a multisampled
    /// window, whose edges a plain render texture would lose (a renderer that affords 4x affords
    /// drawing it all), nor where the window has more pixels than its size says (high density).
    /// </summary>
    public bool Cached => !m_uncached && !Raylib.IsWindowState(ConfigFlags.Msaa4xHint)
        && Raylib.GetRenderWidth() == m_canvas.WindowWidth && Raylib.GetRenderHeight() == m_canvas.WindowHeight;

    private bool m_uncached;

    /// <summary>Draws every widget every frame from now on, as before the picture was kept (to compare against).</summary>
    public void DrawUncached(bool uncached) => m_uncached = uncached;

    /// <summary>Window pixels the last cached frame drew again (0 when nothing on the interface changed).</summary>
    public float RedrawnPixels => m_cache.RedrawnPixels;

    /// <summary>The sample window stays above whatever the game brings up (home screen, dialogs, prompts) while it is open.</summary>
    private void KeepDemoOnTop()
    {
        Widget? root = Demo?.Root;
        if (root?.Parent is { } parent && parent.Children.Count > 0 && parent.Children[^1] != root)
            root.BringToFront();
    }

    /// <summary>Opens the sample window from its template path in a container of its own.</summary>
    public void OpenDemo()
    {
        var locator = new ViewLocator();
        UiDemoWindow.Register(locator);
        Demo = locator.LoadWindow<UiDemoWindow>(WindowContainer.Create("DEMO"), UiDemoWindow.ResourcePath);
        if (Demo == null)
        {
            Log.Error("The interface demo could not be opened.");
            return;
        }
        Demo.Show(ignoreAnimation: false);
    }

    /// <summary>Holds a press on the demo's start button so a picture shows the pressed look; the real mouse is ignored from then on.</summary>
    public void HoldDemoPress()
    {
        if (Demo?.StartButton == null || m_holdingDemoPress)
            return;
        m_holdingDemoPress = true;
        m_canvas.Layout();
        var at = m_canvas.CanvasToWindow(Demo.StartButton.CanvasRect.Center);
        m_mouse.Step(new MouseSample(at, Pressed: true, Down: true, Released: false, Wheel: 0f));
    }

    public void Dispose()
    {
        m_cache.Dispose();
        m_renderer.Dispose();
        m_font.Dispose();
    }

    // Labels over soldiers: a point behind the camera has no place on the screen.
    private Vector2? Project(Vector3 world, Camera3D camera)
    {
        if (Vector3.Dot(world - camera.Position, camera.Target - camera.Position) <= 0f)
            return null;
        return m_canvas.WindowToCanvas(Raylib.GetWorldToScreen(world, camera));
    }

    private static WorldRay ToWorldRay(Ray ray) => new(ray.Position, ray.Direction);
}
