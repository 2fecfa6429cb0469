using System.Numerics;
using Sandtable.Engine.Ui;
using Sandtable.Game.Ui.Hud;

namespace Sandtable.Desktop.Ui;

/// <summary>
/// What the interface would draw this frame, widget by widget: a 64-bit digest of everything the
/// renderer reads from each drawn widget (place, colours, text, state, the clip and press offset
/// it is drawn under) and a window rectangle that holds all its ink. Two frames compared give the
/// parts of the window whose picture changed; the walk follows <see cref="UiRenderer"/>'s own, so
/// a widget it skips here it also skips there.
/// </summary>
internal sealed class UiPicture
{
    /// <summary>One drawn widget: who, what it looks like, and where its ink can reach.</summary>
    public readonly record struct Entry(Widget Widget, ulong Digest, UiRect Bound);

    private List<Entry> m_entries = new();
    private List<Entry> m_previous = new();
    private readonly Stack<UiRect> m_clips = new();
    private readonly Digest m_digest = new();
    private readonly Func<Text, string, float> m_lineWidth;
    private readonly Func<Image, float, bool> m_iconBaked;
    private UiCanvas? m_canvas;
    private float m_offsetY;
    private int m_disabledDepth;

    /// <param name="lineWidth">A single-line text's width per pixel of type (negative for a text of several lines).</param>
    /// <param name="iconBaked">Whether an icon at this size is drawn from the atlas (else painted, which looks a shade different).</param>
    public UiPicture(Func<Text, string, float> lineWidth, Func<Image, float, bool> iconBaked)
    {
        m_lineWidth = lineWidth;
        m_iconBaked = iconBaked;
    }

    public List<Entry> Entries => m_entries;

    /// <summary>
    /// Takes this frame's picture and adds to <paramref name="damage"/> the window rectangles where
    /// it differs from the last one taken: each changed, added or removed widget's old and new reach.
    /// </summary>
    public void Take(UiCanvas canvas, List<UiRect> damage)
    {
        (m_previous, m_entries) = (m_entries, m_previous);
        m_entries.Clear();
        m_canvas = canvas;
        m_offsetY = 0f;
        m_disabledDepth = 0;
        m_clips.Clear();
        Walk(canvas.Root, 1f);
        m_canvas = null;

        int common = Math.Min(m_entries.Count, m_previous.Count);
        for (int i = 0; i < common; i++)
        {
            Entry now = m_entries[i], before = m_previous[i];
            if (ReferenceEquals(now.Widget, before.Widget) && now.Digest == before.Digest && now.Bound == before.Bound)
                continue;
            damage.Add(before.Bound);
            damage.Add(now.Bound);
        }
        for (int i = common; i < m_previous.Count; i++)
            damage.Add(m_previous[i].Bound);
        for (int i = common; i < m_entries.Count; i++)
            damage.Add(m_entries[i].Bound);
    }

    /// <summary>Forgets the last picture, so the next one counts as all new.</summary>
    public void Forget() => m_entries.Clear();

    private void Walk(Widget w, float ownScale)
    {
        if (!w.Active || w.EffectiveAlpha <= 0.004f)
            return;
        float own = ownScale * (float.IsFinite(w.Scale.Y) ? w.Scale.Y : 1f);
        var canvas = m_canvas!;
        var r = canvas.CanvasToWindow(w.CanvasRect);
        r = r with { Y = r.Y + m_offsetY };
        float scale = canvas.Scale * w.CanvasScale.Y;
        float savedOffset = m_offsetY;
        bool disabled = false;
        var d = m_digest.Start(w.GetType().GetHashCode());
        d.Add(r.X).Add(r.Y).Add(r.Width).Add(r.Height).Add(scale).Add(w.EffectiveAlpha).Add(m_disabledDepth > 0);
        if (m_clips.Count > 0)
        {
            var clip = m_clips.Peek();
            d.Add(clip.X).Add(clip.Y).Add(clip.Width).Add(clip.Height);
        }
        bool drawn = true;
        UiRect bound = Reach(r, scale);
        switch (w)
        {
            case Button button:
                d.Add(button.PressAmount).Add(button.LooksDisabled).Add((int)button.Look).Add(button.CornerRadius);
                disabled = button.LooksDisabled;
                m_offsetY += button.PressAmount * 6f * scale;
                break;
            case Slider slider:
                d.Add(slider.EffectiveInteractable).Add(slider.Normalized).Add(slider.TrackColor).Add(slider.FillColor).Add(slider.HandleColor);
                break;
            case FillBar bar:
                d.Add(bar.Value).Add(bar.FrameColor).Add(bar.BackColor).Add(bar.FillColor);
                break;
            case Text text:
                string content = text.Content;
                d.Add(content).Add(text.FontSize).Add(text.Color).Add(text.OutlineColor).Add((int)text.Align)
                    .Add(text.Outline).Add(text.Shadow).Add(text.Wrap).Add(text.ShrinkToFit).Add(own).Add(canvas.WindowWidth);
                bound = TextReach(text, content, r, scale, own);
                break;
            case InnerOutlineImage glow:
                d.Add(glow.material.GetFloat(Game.Render.UIMaterialProp.InnerOutlineAlpha)).Add(glow.Color).Add(glow.CornerRadius).Add(glow.GlowWidth);
                break;
            case Image image:
                d.Add((int)image.Shape).Add(image.Color).Add(image.CornerRadius).Add(image.LineWidth).Add(image.LineColor)
                    .Add(image.Shadow).Add((int)image.Icon).Add(image.IconVariant).Add(image.Rotation);
                if (image.Shape == ImageShape.Icon)
                {
                    d.Add(m_iconBaked(image, MathF.Min(r.Width, r.Height)));
                    // The icon's cell has a margin round its square and may be turned about its centre.
                    float half = MathF.Min(r.Width, r.Height) * 1.1f;
                    var c = r.Center;
                    bound = Union(bound, new UiRect(c.X - half, c.Y - half, half * 2f, half * 2f));
                }
                break;
            default:
                // Draws nothing itself; a clip it sets is still part of its children's look.
                drawn = w.ClipChildren;
                bound = r;
                break;
        }
        if (drawn)
            m_entries.Add(new Entry(w, d.Value, Cut(bound)));
        if (disabled)
            m_disabledDepth++;
        bool clipChildren = w.ClipChildren;
        if (clipChildren)
            m_clips.Push(m_clips.Count > 0 ? m_clips.Peek().Intersect(r) : r);
        var children = w.Children;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i], own);
        if (clipChildren)
            m_clips.Pop();
        if (disabled)
            m_disabledDepth--;
        m_offsetY = savedOffset;
    }

    /// <summary>How far a widget's shapes reach beyond its box: its drop shadow (outlines are drawn inside the edge).</summary>
    private static UiRect Reach(UiRect r, float scale)
    {
        float reach = UiStyle.ShadowDrop * scale * 2f + 6f * scale + 2f;
        return new UiRect(r.X - reach, r.Y - reach, r.Width + reach * 2f, r.Height + reach * 2f);
    }

    /// <summary>
    /// A text's ink: its box when one line at its size fits the box, else the whole window (type
    /// that overflows, wraps or is held at its least size may be placed anywhere across it).
    /// </summary>
    private UiRect TextReach(Text text, string content, UiRect r, float scale, float own)
    {
        if (content.Length == 0)
            return default;
        float size = TextSizing.Drawn(MathF.Max(1f, text.FontSize * scale), float.PositiveInfinity, own);
        float perPixel = m_lineWidth(text, content);
        float rim = size * 0.12f + 2f;
        bool fits = perPixel >= 0f && perPixel * size <= r.Width && size <= r.Height + rim;
        var window = new UiRect(0f, 0f, m_canvas!.WindowWidth, m_canvas.WindowHeight);
        return fits ? new UiRect(r.X - rim, r.Y - rim, r.Width + rim * 2f, r.Height + rim * 2f) : window;
    }

    private UiRect Cut(UiRect bound)
    {
        var window = new UiRect(0f, 0f, m_canvas!.WindowWidth, m_canvas.WindowHeight);
        if (m_clips.Count > 0)
            window = window.Intersect(m_clips.Peek());
        return window.Intersect(bound);
    }

    public static UiRect Union(UiRect a, UiRect b)
    {
        if (a.Width <= 0f || a.Height <= 0f)
            return b;
        if (b.Width <= 0f || b.Height <= 0f)
            return a;
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new UiRect(x, y, MathF.Max(a.Right, b.Right) - x, MathF.Max(a.Bottom, b.Bottom) - y);
    }

    /// <summary>FNV-style 64-bit mixing of the values a widget is drawn from.</summary>
    private sealed class Digest
    {
        private const ulong Prime = 0x100000001B3UL;

        public ulong Value { get; private set; }

        public Digest Start(int seed)
        {
            Value = 0xCBF29CE484222325UL ^ (uint)seed;
            return this;
        }

        private Digest Mix(ulong v)
        {
            Value = (Value ^ v) * Prime;
            Value ^= Value >> 29;
            return this;
        }

        public Digest Add(float v) => Mix(BitConverter.SingleToUInt32Bits(v));
        public Digest Add(int v) => Mix((uint)v);
        public Digest Add(bool v) => Mix(v ? 1UL : 2UL);
        public Digest Add(UiColor c) => Mix(((ulong)c.R << 24) | ((ulong)c.G << 16) | ((ulong)c.B << 8) | c.A);

        public Digest Add(string s)
        {
            Mix((ulong)s.Length);
            foreach (char ch in s)
                Mix(ch);
            return this;
        }
    }
}
