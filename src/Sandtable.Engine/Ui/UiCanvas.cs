using System.Numerics;
using Sandtable.Engine.Input;
using Sandtable.Engine.Routines;
using Sandtable.Engine.Tweens;

namespace Sandtable.Engine.Ui;

/// <summary>
/// The root of an interface tree: maps window pixels to canvas units (a 1080 × 1920 portrait
/// reference scaled to fit the window), lays the tree out, and routes pointers to the top-most
/// widget under them. As an <see cref="IPointerHandler"/> it answers the router whether the
/// interface took an event, so the world sees only what the interface leaves.
/// </summary>
public sealed class UiCanvas : IPointerHandler
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    /// <summary>
    /// Height in canvas units a short window keeps at least: a landscape or squat window is scaled
    /// by this rather than the full reference height, so its type stays large enough to read;
    /// dialogs taller than that fit themselves in (<see cref="Widget.FitToParent"/>).
    /// </summary>
    public const float MinHeight = 1600f;

    /// <summary>
    /// Room every screen needs to lay out whole, in canvas units: the full width, and the height
    /// the home screen, the army screen and the battle bars keep their rows in (taller dialogs fit
    /// themselves in). An interface scale above 1 is used only as far as the window keeps this much.
    /// </summary>
    public static readonly Vector2 NeededSize = new(ReferenceWidth, 1400f);

    /// <summary>The interface scales a player may choose, and the step between them.</summary>
    public const float MinUserScale = 0.8f;
    public const float MaxUserScale = 1.5f;
    public const float UserScaleStep = 0.1f;

    /// <summary>Widest the long-lived screens are laid out, so what they pin to the sides stays beside the field in a wide window.</summary>
    public const float MaxColumnWidth = 1440f;

    /// <summary>Canvas units a pressed pointer travels before a scroll list takes it from a button.</summary>
    public const float DragThreshold = 24f;

    private readonly Dictionary<int, Capture> m_captures = new();
    private readonly List<int> m_stale = new();

    public UiCanvas(int windowWidth = (int)ReferenceWidth, int windowHeight = (int)ReferenceHeight, UiScaleMode mode = UiScaleMode.Expand)
    {
        Mode = mode;
        Root = new Widget("Canvas") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, OwnerCanvas = this };
        SetWindowSize(windowWidth, windowHeight);
    }

    /// <summary>The canvas the current world's windows open on (<see cref="SceneWorld.Canvas"/>); the scene sets it.</summary>
    public static UiCanvas? Main
    {
        get => SceneWorld.Current.Canvas;
        set => SceneWorld.Current.Canvas = value;
    }

    public Widget Root { get; }

    /// <summary>What the widgets on this canvas animate with: the scene's manager once it hands it over, until then the current world's.</summary>
    public TweenManager Tweens
    {
        get => m_tweens ?? TweenManager.Default;
        set => m_tweens = value;
    }

    /// <summary>Where the widgets on this canvas schedule delayed work: the scene's scheduler once it hands it over, until then the current world's.</summary>
    public RoutineScheduler Routines
    {
        get => m_routines ?? RoutineScheduler.Main;
        set => m_routines = value;
    }

    private TweenManager? m_tweens;
    private RoutineScheduler? m_routines;

    public UiScaleMode Mode { get; }

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>
    /// The player's interface scale: 1 as laid out, above 1 larger (fewer canvas units on the
    /// window), below 1 smaller; kept within <see cref="MinUserScale"/> … <see cref="MaxUserScale"/>.
    /// </summary>
    public float UserScale
    {
        get => m_userScale;
        set
        {
            float clamped = float.IsFinite(value) ? Math.Clamp(value, MinUserScale, MaxUserScale) : 1f;
            if (clamped == m_userScale)
                return;
            m_userScale = clamped;
            SetWindowSize(WindowWidth, WindowHeight);
        }
    }

    /// <summary>The interface scale in use: <see cref="UserScale"/>, or the largest step of it this window has room for.</summary>
    public float FittedUserScale { get; private set; } = 1f;

    private float m_userScale = 1f;

    /// <summary>Window pixel of canvas point (0, 0).</summary>
    public Vector2 Offset { get; private set; }

    /// <summary>Canvas size in canvas units (at least the reference size in Expand mode).</summary>
    public Vector2 Size { get; private set; }

    public int WindowWidth { get; private set; }

    public int WindowHeight { get; private set; }

    public void SetWindowSize(int width, int height)
    {
        WindowWidth = Math.Max(1, width);
        WindowHeight = Math.Max(1, height);
        Scale = ScaleFor(WindowWidth, WindowHeight, Mode);
        if (Mode == UiScaleMode.Expand)
        {
            FittedUserScale = FitUserScale(WindowWidth, WindowHeight, m_userScale);
            Scale *= FittedUserScale;
            Size = new Vector2(WindowWidth / Scale, WindowHeight / Scale);
            Offset = Vector2.Zero;
        }
        else
        {
            Size = new Vector2(ReferenceWidth, ReferenceHeight);
            Offset = new Vector2((WindowWidth - ReferenceWidth * Scale) * 0.5f, (WindowHeight - ReferenceHeight * Scale) * 0.5f);
        }
        Root.Size = Size;
    }

    /// <summary>
    /// Window pixels per canvas unit. Expand: the reference width fits, and the height down to
    /// <see cref="MinHeight"/>; Letterbox: the whole reference fits.
    /// </summary>
    public static float ScaleFor(int width, int height, UiScaleMode mode = UiScaleMode.Expand)
    {
        float w = Math.Max(1, width), h = Math.Max(1, height);
        float tallest = mode == UiScaleMode.Expand ? MinHeight : ReferenceHeight;
        return MathF.Min(w / ReferenceWidth, h / tallest);
    }

    /// <summary>
    /// The interface scale a window of this size can take, <paramref name="chosen"/> or, where that
    /// would leave a screen less than <see cref="NeededSize"/>, the largest step down from it that
    /// does not (never below 1: at 1 every screen is laid out for the window).
    /// </summary>
    public static float FitUserScale(int width, int height, float chosen)
    {
        if (chosen <= 1f)
            return chosen;
        float w = Math.Max(1, width), h = Math.Max(1, height);
        float most = MathF.Min(w / NeededSize.X, h / NeededSize.Y) / ScaleFor(width, height);
        for (float s = chosen; s > 1f + 1e-4f; s -= UserScaleStep)
        {
            if (s <= most + 1e-4f)
                return MathF.Round(s / UserScaleStep) * UserScaleStep;
        }
        return 1f;
    }

    public Vector2 WindowToCanvas(Vector2 window) => (window - Offset) / Scale;

    public Vector2 CanvasToWindow(Vector2 canvas) => canvas * Scale + Offset;

    public UiRect CanvasToWindow(UiRect rect)
    {
        var min = CanvasToWindow(rect.Min);
        return new UiRect(min.X, min.Y, rect.Width * Scale, rect.Height * Scale);
    }

    /// <summary>Lays out every widget from the current sizes.</summary>
    public void Layout() => Root.Layout(new UiRect(0, 0, Size.X, Size.Y), Vector2.Zero, Vector2.One, 1f, true);

    /// <summary>Per frame: widget animations, then layout, then drops pointers whose widget went away.</summary>
    public void Update(float deltaTime)
    {
        UpdateTree(Root, deltaTime);
        Layout();
        DropStaleCaptures();
    }

    /// <summary>The top-most widget under a canvas point that takes pointers, or null.</summary>
    public Widget? HitTest(Vector2 canvas) => Hit(Root, canvas);

    public bool OnPointer(in PointerEvent e)
    {
        var canvas = e.CanvasPosition;
        switch (e.Phase)
        {
            case PointerPhase.Down:
                return PointerDown(e.PointerId, canvas);
            case PointerPhase.Move:
                return PointerMove(e.PointerId, canvas);
            default:
                return PointerUp(e.PointerId, canvas);
        }
    }

    /// <summary>A pointer goes down; true when it landed on the interface.</summary>
    public bool PointerDown(int pointerId, Vector2 canvas)
    {
        CancelCapture(pointerId);
        Layout();
        var hit = HitTest(canvas);
        if (hit == null)
        {
            Focus(null);
            return false;
        }
        var handler = HandlerFor(hit);
        // A press elsewhere takes the keyboard from the field that had it.
        Focus(handler as TextField);
        m_captures[pointerId] = new Capture(handler, hit, canvas);
        handler?.OnPointerDown(canvas);
        return true;
    }

    public bool PointerMove(int pointerId, Vector2 canvas)
    {
        if (!m_captures.TryGetValue(pointerId, out var capture))
            return HitTest(canvas) != null;
        var target = capture.Target;
        if (target != null && !StillLive(target))
        {
            CancelCapture(pointerId);
            return true;
        }
        // A press that travels becomes a drag of the scroll list around it (a disabled button in a list still scrolls it).
        if ((target == null || !target.TakesDrag) && Vector2.Distance(canvas, capture.Start) > DragThreshold)
        {
            var dragger = DraggerAbove(target ?? capture.Origin);
            if (dragger != null)
            {
                target?.OnPointerCancel();
                m_captures[pointerId] = new Capture(dragger, capture.Origin, capture.Start);
                dragger.OnPointerDown(capture.Start);
                target = dragger;
            }
        }
        target?.OnPointerMove(canvas);
        return true;
    }

    public bool PointerUp(int pointerId, Vector2 canvas)
    {
        if (!m_captures.Remove(pointerId, out var capture))
            return HitTest(canvas) != null;
        var target = capture.Target;
        if (target != null)
        {
            if (StillLive(target))
                target.OnPointerUp(canvas);
            else
                target.OnPointerCancel();
        }
        return true;
    }

    /// <summary>A wheel turn at a canvas point; true when the interface used or covered it.</summary>
    public bool Wheel(Vector2 canvas, float notches)
    {
        Layout();
        var hit = HitTest(canvas);
        if (hit == null)
            return false;
        for (var w = hit; w != null; w = w.Parent)
        {
            if (w.EffectiveInteractable && w.OnWheel(notches))
                break;
        }
        return true;
    }

    /// <summary>The text field that takes typed text, or null.</summary>
    public TextField? Focused { get; private set; }

    /// <summary>Gives a field the keyboard (null takes it away from any).</summary>
    public void Focus(TextField? field)
    {
        if (Focused == field)
            return;
        Focused?.SetFocused(false);
        Focused = field;
        field?.SetFocused(true);
    }

    /// <summary>Typed characters for the focused field; false when no field is live to take them.</summary>
    public bool TypeText(string text)
    {
        if (!FocusLive())
            return false;
        Focused!.Insert(text);
        return true;
    }

    public bool PressBackspace()
    {
        if (!FocusLive())
            return false;
        Focused!.Backspace();
        return true;
    }

    public bool PressEnter()
    {
        if (!FocusLive())
            return false;
        Focused!.Submit();
        return true;
    }

    private bool FocusLive()
    {
        if (Focused == null)
            return false;
        if (StillLive(Focused))
            return true;
        Focus(null);
        return false;
    }

    /// <summary>Whether a pointer is held by the interface.</summary>
    public bool IsCaptured(int pointerId) => m_captures.ContainsKey(pointerId);

    private static Widget? Hit(Widget w, Vector2 p)
    {
        if (!w.Active || !w.BlocksRaycasts)
            return null;
        if (w.ClipChildren && !w.CanvasRect.Contains(p))
            return null;
        var children = w.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = Hit(children[i], p);
            if (hit != null)
                return hit;
        }
        return w.RaycastTarget && w.CanvasRect.Contains(p) ? w : null;
    }

    private static Widget? HandlerFor(Widget hit)
    {
        for (var w = hit; w != null; w = w.Parent)
        {
            if (w.HandlesPointer)
                return w.EffectiveInteractable ? w : null;
        }
        return null;
    }

    private static Widget? DraggerAbove(Widget target)
    {
        for (var w = target; w != null; w = w.Parent)
        {
            if (w.TakesDrag)
                return w.EffectiveInteractable ? w : null;
        }
        return null;
    }

    private bool StillLive(Widget w)
    {
        if (!w.EffectiveInteractable || !w.ActiveInTree)
            return false;
        var top = w;
        while (top.Parent != null)
            top = top.Parent;
        return top == Root;
    }

    private void CancelCapture(int pointerId)
    {
        if (m_captures.Remove(pointerId, out var capture))
            capture.Target?.OnPointerCancel();
    }

    private void DropStaleCaptures()
    {
        if (m_captures.Count == 0)
            return;
        foreach (var pair in m_captures)
        {
            if (pair.Value.Target != null && !StillLive(pair.Value.Target))
                m_stale.Add(pair.Key);
        }
        foreach (int id in m_stale)
            CancelCapture(id);
        m_stale.Clear();
    }

    private static void UpdateTree(Widget w, float dt)
    {
        if (!w.Active)
            return;
        w.Update(dt);
        var children = w.Children;
        for (int i = 0; i < children.Count; i++)
            UpdateTree(children[i], dt);
    }

    private readonly record struct Capture(Widget? Target, Widget Origin, Vector2 Start);
}
