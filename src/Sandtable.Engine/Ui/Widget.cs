using System.Numerics;
using Sandtable.Engine.Routines;
using Sandtable.Engine.Tweens;

namespace Sandtable.Engine.Ui;

/// <summary>
/// A node of the interface tree. Its rectangle comes from anchors (fractions of the parent's
/// rectangle, 0,0 top-left), a pivot (fraction of its own size), a position of the pivot relative
/// to the anchors and a size added to the anchors' span, all in canvas units. <see cref="Scale"/>
/// scales it and its children about the pivot. <see cref="Alpha"/>, <see cref="Interactable"/>
/// and <see cref="BlocksRaycasts"/> act on the whole subtree like a group: alpha multiplies down,
/// a non-interactable group switches off every control in it, a group that does not block lets
/// pointers through to what lies beneath.
/// </summary>
public class Widget
{
    private readonly List<Widget> m_children = new();
    private TweenOwner? m_tweens;
    private List<Routine>? m_routines;

    // Set on a canvas's root only: how a widget finds the clock its animations run on.
    internal UiCanvas? OwnerCanvas;

    public Widget(string name = "")
    {
        Name = name;
    }

    public string Name { get; set; }

    public Widget? Parent { get; private set; }

    public IReadOnlyList<Widget> Children => m_children;

    public bool Active { get; set; } = true;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 Position { get; set; }

    public Vector2 Size { get; set; } = new(100f, 100f);

    public Vector2 Scale { get; set; } = Vector2.One;

    public float Alpha { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    /// <summary>
    /// Whether the controls under this widget show their disabled look while it is not
    /// interactable. A panel that only holds input off while it slides in says no: its buttons are
    /// not out of reach, only not yet ready.
    /// </summary>
    public bool GreysWhenLocked { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Whether this widget itself takes pointers (its children decide for themselves).</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>Whether descendants are cut to this widget's rectangle, for drawing and for pointers.</summary>
    public bool ClipChildren { get; set; }

    /// <summary>Widest this widget is laid out, in canvas units (0 for no limit); a wider span is cut evenly about the pivot.</summary>
    public float MaxWidth { get; set; }

    /// <summary>Shrinks the widget uniformly, about its pivot, when it does not fit inside its parent (a tall dialog in a short window).</summary>
    public bool FitToParent { get; set; }

    /// <summary>
    /// Height the widget needs to lay out as authored (0 for none): in a shorter parent it is laid
    /// out in a parent that tall and shrunk uniformly about the parent's centre to fit.
    /// </summary>
    public float MinLayoutHeight { get; set; }

    /// <summary>Laid out over the whole canvas whatever the parent's rectangle (a dialog's dimmed backdrop in a narrower column).</summary>
    public bool FullBleed { get; set; }

    /// <summary>Room kept free above and below a fitted widget: enough for a dialog's banner and its authored offset from the centre.</summary>
    public const float FitMargin = 100f;

    /// <summary>Room kept free beside a fitted widget (dialogs are authored nearly as wide as the reference).</summary>
    public const float FitSideMargin = 24f;

    /// <summary>The laid-out rectangle in the parent's frame, before scaling.</summary>
    public UiRect LocalRect { get; private set; }

    /// <summary>The rectangle on the canvas after every scale above and of this widget.</summary>
    public UiRect CanvasRect { get; private set; }

    /// <summary>Product of the alphas from the root down to this widget.</summary>
    public float EffectiveAlpha { get; private set; } = 1f;

    /// <summary>Whether this widget and every group above it are interactable.</summary>
    public bool EffectiveInteractable { get; private set; } = true;

    /// <summary>Whether this widget or a group above it is held off in a way that should show.</summary>
    public bool EffectiveLooksDisabled { get; private set; }

    /// <summary>Scale from this widget's frame to the canvas.</summary>
    public Vector2 CanvasScale { get; private set; } = Vector2.One;

    /// <summary>Active here and in every ancestor.</summary>
    public bool ActiveInTree
    {
        get
        {
            for (var w = this; w != null; w = w.Parent)
            {
                if (!w.Active)
                    return false;
            }
            return true;
        }
    }

    public T Add<T>(T child) where T : Widget
    {
        ArgumentNullException.ThrowIfNull(child);
        for (var w = this; w != null; w = w.Parent)
        {
            if (w == child)
                throw new InvalidOperationException($"Widget {child.Name} cannot be its own descendant.");
        }
        child.Parent?.m_children.Remove(child);
        m_children.Add(child);
        child.Parent = this;
        return child;
    }

    public bool Remove(Widget child)
    {
        if (child.Parent != this || !m_children.Remove(child))
            return false;
        child.Parent = null;
        return true;
    }

    public void RemoveFromParent() => Parent?.Remove(this);

    /// <summary>Whether this widget, or a widget above it when that was destroyed, is gone for good.</summary>
    public bool Destroyed { get; private set; }

    /// <summary>The tweens started through this widget (see <see cref="WidgetTweenExtensions"/>).</summary>
    public TweenOwner OwnedTweens => TweenOwner.MadeFor(ref m_tweens, Destroyed);

    /// <summary>The canvas this widget's tree hangs on, or null while it hangs on none.</summary>
    public UiCanvas? Canvas
    {
        get
        {
            var top = this;
            while (top.Parent != null)
                top = top.Parent;
            return top.OwnerCanvas;
        }
    }

    /// <summary>
    /// Takes the widget off its parent for good: its tweens and delayed work, and those of every
    /// widget under it, end here, and whatever is started on them later ends at once.
    /// </summary>
    public void Destroy()
    {
        RemoveFromParent();
        EndAnimations();
    }

    /// <summary>
    /// Runs <paramref name="work"/> once, <paramref name="seconds"/> from now, on the scheduler of
    /// this widget's canvas; game time unless <paramref name="realTime"/>. It does not run once the
    /// widget is destroyed; stopping the routine cancels it.
    /// </summary>
    public Routine After(float seconds, Action work, bool realTime = false)
    {
        ArgumentNullException.ThrowIfNull(work);
        var canvas = Canvas;
        var tweens = canvas?.Tweens ?? TweenManager.Default;
        var routine = (canvas?.Routines ?? RoutineScheduler.Main).After(seconds, () => tweens.RunAsCallback(work), realTime);
        if (Destroyed)
        {
            routine.Stop();
            return routine;
        }
        m_routines ??= new List<Routine>();
        m_routines.RemoveAll(static r => !r.IsRunning);
        m_routines.Add(routine);
        return routine;
    }

    private void EndAnimations()
    {
        Destroyed = true;
        m_tweens?.End();
        if (m_routines != null)
        {
            foreach (var routine in m_routines)
                routine.Stop();
            m_routines.Clear();
        }
        foreach (var child in m_children)
            child.EndAnimations();
    }

    /// <summary>Moves this widget above its siblings (drawn last, hit first).</summary>
    public void BringToFront()
    {
        if (Parent == null)
            return;
        var siblings = Parent.m_children;
        siblings.Remove(this);
        siblings.Add(this);
    }

    /// <summary>Moves this widget below its siblings (drawn first, hit last).</summary>
    public void SendToBack()
    {
        if (Parent == null)
            return;
        var siblings = Parent.m_children;
        siblings.Remove(this);
        siblings.Insert(0, this);
    }

    /// <summary>The first descendant with this name, depth first, or null.</summary>
    public Widget? Find(string name)
    {
        foreach (var child in m_children)
        {
            if (child.Name == name)
                return child;
            var found = child.Find(name);
            if (found != null)
                return found;
        }
        return null;
    }

    // ---- layout helpers -------------------------------------------------------------------

    /// <summary>Fills the parent, inset by <paramref name="inset"/> on every side.</summary>
    public Widget Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Position = Vector2.Zero;
        Size = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    /// <summary>Pins to one point of the parent (0..1 each way) with the same pivot, at an offset and fixed size.</summary>
    public Widget Place(Vector2 anchor, Vector2 offset, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        Position = offset;
        Size = size;
        return this;
    }

    /// <summary>Lays this widget out inside a parent rectangle and recurses into the children.</summary>
    internal void Layout(UiRect parent, Vector2 frameOffset, Vector2 frameScale, float parentAlpha, bool parentInteractable,
        bool parentLooksDisabled = false)
    {
        if (MinLayoutHeight > 0f && parent.Height > 0f && parent.Height < MinLayoutHeight)
        {
            float k = parent.Height / MinLayoutHeight;
            var c = parent.Center;
            frameOffset += frameScale * (c - c * k);
            frameScale *= k;
            parent = new UiRect(c.X - parent.Width * 0.5f / k, c.Y - parent.Height * 0.5f / k, parent.Width / k, parent.Height / k);
        }
        if (FullBleed && Parent != null && frameScale.X > 0f && frameScale.Y > 0f)
        {
            var top = Parent;
            while (top.Parent != null)
                top = top.Parent;
            var all = top.LocalRect;
            parent = new UiRect((all.X - frameOffset.X) / frameScale.X, (all.Y - frameOffset.Y) / frameScale.Y, all.Width / frameScale.X, all.Height / frameScale.Y);
        }
        var anchorMin = new Vector2(parent.X + AnchorMin.X * parent.Width, parent.Y + AnchorMin.Y * parent.Height);
        var anchorMax = new Vector2(parent.X + AnchorMax.X * parent.Width, parent.Y + AnchorMax.Y * parent.Height);
        var size = anchorMax - anchorMin + Size;
        size = Vector2.Max(size, Vector2.Zero);
        if (MaxWidth > 0f && size.X > MaxWidth)
            size.X = MaxWidth;
        var pivotPoint = Vector2.Lerp(anchorMin, anchorMax, Pivot) + Position;
        var min = pivotPoint - size * Pivot;
        LocalRect = new UiRect(min.X, min.Y, size.X, size.Y);

        // This widget's frame: scale about its pivot point, inside the parent's frame.
        var scale = SafeScale(Scale);
        if (FitToParent)
            scale *= FitScale(size, parent.Size);
        var offset = frameOffset + frameScale * (pivotPoint - pivotPoint * scale);
        var total = frameScale * scale;
        CanvasScale = total;
        var canvasMin = offset + min * total;
        CanvasRect = new UiRect(canvasMin.X, canvasMin.Y, size.X * total.X, size.Y * total.Y);

        float alpha = float.IsNaN(Alpha) ? 0f : Math.Clamp(Alpha, 0f, 1f);
        EffectiveAlpha = parentAlpha * alpha;
        EffectiveInteractable = parentInteractable && Interactable;
        EffectiveLooksDisabled = parentLooksDisabled || (!Interactable && GreysWhenLocked);
        OnLayout();
        for (int i = 0; i < m_children.Count; i++)
            m_children[i].Layout(LocalRect, offset, total, EffectiveAlpha, EffectiveInteractable, EffectiveLooksDisabled);
    }

    /// <summary>Maps a canvas point into this widget's frame (the frame its <see cref="LocalRect"/> is in).</summary>
    public Vector2 CanvasToLocal(Vector2 canvas)
    {
        var sx = CanvasScale.X == 0f ? 1f : CanvasScale.X;
        var sy = CanvasScale.Y == 0f ? 1f : CanvasScale.Y;
        return new Vector2(
            LocalRect.X + (canvas.X - CanvasRect.X) / sx,
            LocalRect.Y + (canvas.Y - CanvasRect.Y) / sy);
    }

    /// <summary>Runs before the children are laid out (a container can arrange them here).</summary>
    protected virtual void OnLayout()
    {
    }

    /// <summary>Advances animations of the widget; called every frame by the canvas.</summary>
    protected internal virtual void Update(float deltaTime)
    {
    }

    // ---- pointers ------------------------------------------------------------------------

    /// <summary>Whether pointer events are handled here; a hit widget that does not passes them up to its parents.</summary>
    protected internal virtual bool HandlesPointer => false;

    /// <summary>Whether it takes the drag from a control pressed inside it once the pointer travels.</summary>
    protected internal virtual bool TakesDrag => false;

    protected internal virtual void OnPointerDown(Vector2 canvas)
    {
    }

    protected internal virtual void OnPointerMove(Vector2 canvas)
    {
    }

    protected internal virtual void OnPointerUp(Vector2 canvas)
    {
    }

    /// <summary>The pointer was taken away (by a scroll list, or the widget went away); no click follows.</summary>
    protected internal virtual void OnPointerCancel()
    {
    }

    /// <summary>A wheel turn over the widget (positive scrolls content up); true when used.</summary>
    protected internal virtual bool OnWheel(float notches) => false;

    /// <summary>
    /// The uniform factor (at most 1) that brings a size inside the parent's with the margins kept.
    /// It depends on sizes only, so a dialog that falls or slides in keeps one size all the way.
    /// </summary>
    public static float FitScale(Vector2 size, Vector2 parent)
    {
        float k = 1f;
        if (size.X > 0f)
            k = MathF.Min(k, (parent.X - 2 * FitSideMargin) / size.X);
        if (size.Y > 0f)
            k = MathF.Min(k, (parent.Y - 2 * FitMargin) / size.Y);
        return MathF.Max(0.05f, k);
    }

    private static Vector2 SafeScale(Vector2 s) =>
        new(float.IsFinite(s.X) ? s.X : 1f, float.IsFinite(s.Y) ? s.Y : 1f);
}
