/*
 * Paints a UiCanvas widget tree with raylib in depth-first order, so children and later siblings
 * land on top of what came before. Prepare comes first and bakes icons into their atlas;
 * DrawRegion then walks the tree, for the whole window or one rectangle, and DrawTree hands a
 * visible widget to the method for its kind. The walk carries the canvas, the press offset, the
 * depth of disabled buttons and the clip stack in fields, set up on entry and put back on the way
 * out of a widget. Text layouts outlive the frame in weak tables keyed by widget.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Raylib_cs;
using Sandtable.Engine.Ui;
using Image = Sandtable.Engine.Ui.Image;

namespace Sandtable.Desktop.Ui;

/// <summary>
/// Draws a widget tree over the 3D scene: panels and shapes, buttons in their states, bars,
/// sliders, icons and text, each faded by its group alpha, and scroll lists cut by scissor.
/// Icons come from an atlas baked per size and texts from layouts kept until their string
/// changes, so a frame costs a quad per glyph or icon and allocates nothing; what a scroll list
/// cuts away entirely is not drawn at all.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly Font m_font;
    /// <summary>
    /// Pixel size the font's glyphs were rasterised at; a layout's width is measured at this size,
    /// so size / m_fontBaseSize turns it into window pixels.
    /// </summary>
    private readonly float m_fontBaseSize;
    /// <summary>
    /// Clips in force, innermost on top and already cut by the ones below it, so the top alone is
    /// the current scissor.
    /// </summary>
    private readonly Stack<UiRect> m_clips = new();
    private readonly IconAtlas m_icons = new();
    private readonly InnerOutlinePainter m_innerOutline = new();
    /// <summary>
    /// Weak keys let a layout go together with its widget, with no removal call.
    /// </summary>
    private readonly ConditionalWeakTable<Text, TextLayout> m_layouts = new();
    // Multi-line texts go through raylib, which wants the string encoded; texts keep their string until it changes.
    private readonly ConditionalWeakTable<string, byte[]> m_utf8 = new();
    /// <summary>
    /// Set only while a walk runs; the private methods that read it rely on Prepare or DrawRegion
    /// having filled it.
    /// </summary>
    private UiCanvas? m_canvas;
    /// <summary>
    /// Window pixels the current subtree is pushed down by pressed buttons above it.
    /// </summary>
    private float m_offsetY;
    /// <summary>
    /// A count rather than a flag, so leaving an inner disabled button does not re-enable text
    /// still inside an outer one.
    /// </summary>
    private int m_disabledDepth;

    public UiRenderer(Font font)
    {
        m_font = font;
        // The base size is a divisor in the text sizing, so a font that reports none gets 32
        // instead of a division by zero.
        m_fontBaseSize = font.BaseSize > 0 ? font.BaseSize : 32f;
    }

    /// <summary>Portraits come from the soldiers' models from now on.</summary>
    public void UsePortraits(Func<int, bool> painter) => m_icons.PortraitPainter = painter;

    /// <summary>While set, every text's drawn extent and every button's face (cut to what shows) is noted here, for the layout check.</summary>
    public List<(Widget Widget, UiRect Rect)>? Ink { get; set; }

    /// <summary>
    /// Records the part of a rectangle left by the current clip, so the layout check does not see
    /// overlaps that scrolling has cut away.
    /// </summary>
    private void Note(Widget widget, UiRect r)
    {
        if (Ink == null)
            return;
        if (m_clips.Count > 0)
            r = m_clips.Peek().Intersect(r);
        // Slivers of half a pixel or less are rounding left over at a clip's edge, not ink.
        if (r.Width > 0.5f && r.Height > 0.5f)
            Ink.Add((widget, r));
    }

    /// <summary>
    /// The uncached path: a whole frame in one call. UiCache calls the two steps itself, because
    /// baking has to be over before it opens its own texture.
    /// </summary>
    public void Draw(UiCanvas canvas)
    {
        Prepare(canvas);
        DrawRegion(canvas, null);
    }

    /// <summary>Bakes the icons this frame shows; call once a frame before drawing, outside any texture mode or scissor (baking draws into a texture of its own).</summary>
    public void Prepare(UiCanvas canvas)
    {
        m_canvas = canvas;
        m_icons.BeginFrame();
        // Walks the tree without regard to clips, so an icon scrolled out of sight is prepared as
        // well.
        PrepareIcons(canvas.Root);
        m_canvas = null;
    }

    /// <summary>Draws the tree, only what can show inside <paramref name="region"/> (window pixels) when one is given.</summary>
    public void DrawRegion(UiCanvas canvas, UiRect? region)
    {
        m_canvas = canvas;
        m_offsetY = 0f;
        m_disabledDepth = 0;
        m_clips.Clear();
        if (region is { } cut)
        {
            // The region becomes the bottom of the clip stack: a scroll list inside it is
            // intersected with it, and PopClip falls back to it instead of ending the scissor.
            m_clips.Push(cut);
            ApplyClip(cut);
        }
        DrawTree(canvas.Root);
        // Pushes and pops balance during the walk, so an entry left here is the region's own and
        // its scissor is still open.
        if (m_clips.Count > 0)
            Raylib.EndScissorMode();
        m_clips.Clear();
        m_canvas = null;
    }

    /// <summary>A one-line text's width per pixel of type, from the layout the renderer keeps for it; negative for several lines.</summary>
    public float LineWidth(Text text, string content)
    {
        var layout = LayoutOf(text, content);
        // With a base size of 48, a line laid out 240 wide gives 5, so type of 20 pixels is 100
        // wide.
        return layout.Multiline ? -1f : layout.Width / m_fontBaseSize;
    }

    /// <summary>Whether an icon image of this side is drawn from the atlas.</summary>
    public bool IconBaked(Image image, float side) => m_icons.Has(image.Icon, image.IconVariant, side);

    private TextLayout LayoutOf(Text text, string content)
    {
        // Compares the string by reference, which costs nothing per character; an equal string in
        // a new instance is laid out again.
        if (!m_layouts.TryGetValue(text, out var layout) || !ReferenceEquals(layout.Content, content))
        {
            layout = TextLayout.Build(content, m_font);
            m_layouts.AddOrUpdate(text, layout);
        }
        return layout;
    }

    public void Dispose()
    {
        // The font is left alone: it came in from the caller, and UiLayer disposes of it after
        // this.
        m_icons.Dispose();
        m_innerOutline.Dispose();
    }

    private void PrepareIcons(Widget w)
    {
        // The same test as in DrawTree, so icons in hidden or faded-out branches are not baked.
        if (!w.Active || w.EffectiveAlpha <= 0.004f)
            return;
        if (w is Image { Shape: ImageShape.Icon } image)
        {
            var r = m_canvas!.CanvasToWindow(w.CanvasRect);
            // The shorter side is the size DrawImage asks for, so both must derive it alike or the
            // baked icon is not found. A press offset moves the icon without resizing it and can
            // be ignored here.
            m_icons.Prepare(image.Icon, image.IconVariant, MathF.Min(r.Width, r.Height));
        }
        var children = w.Children;
        for (int i = 0; i < children.Count; i++)
            PrepareIcons(children[i]);
    }

    /// <summary>Whether anything this widget draws (shadows and icon margins included) can show inside the current scissor.</summary>
    private bool Visible(UiRect r, float scale)
    {
        if (m_clips.Count == 0)
            return true;
        // The margin allows for ink outside the box: a 100 by 40 widget is tested with 30 pixels
        // more on each side, plus twice the shadow's drop.
        float reach = MathF.Max(r.Width, r.Height) * 0.3f + UiStyle.ShadowDrop * scale * 2f;
        var clip = m_clips.Peek();
        return r.X - reach < clip.Right && r.Right + reach > clip.X && r.Y - reach < clip.Bottom && r.Bottom + reach > clip.Y;
    }

    /// <summary>
    /// Draws one widget and then its children. A widget outside the clip is not painted but its
    /// children are still visited, since they may lie beyond its box.
    /// </summary>
    private void DrawTree(Widget w)
    {
        if (!w.Active || w.EffectiveAlpha <= 0.004f)
            return;
        var rect = Window(w.CanvasRect);
        float scale = m_canvas!.Scale * w.CanvasScale.Y;
        float savedOffset = m_offsetY;
        bool disabled = false;
        bool visible = Visible(rect, scale);
        // The first matching case wins, so a specific type has to stand before a more general one
        // that would also match it.
        switch (w)
        {
            // Has no visibility condition on the case itself: the disabled state and press offset
            // must reach the children even when the face is cut away.
            case Button button:
                if (visible)
                {
                    DrawButton(button, rect, scale);
                    Note(button, rect);
                }
                disabled = button.LooksDisabled;
                // The face sinks when pressed; its label goes with it.
                m_offsetY += button.PressAmount * 6f * scale;
                break;
            case Slider slider when visible:
                DrawSlider(slider, rect, scale);
                break;
            case FillBar bar when visible:
                DrawBar(bar, rect, scale);
                break;
            case Text text when visible:
                DrawText(text, rect, scale);
                break;
            case Game.Ui.Hud.InnerOutlineImage glow when visible:
                // Over a button's face, not its lip.
                m_innerOutline.Draw(glow, rect with { Height = MathF.Max(1f, rect.Height - 8f * scale) }, scale, glow.EffectiveAlpha);
                break;
            case Image image when visible:
                DrawImage(image, rect, scale);
                break;
        }
        if (disabled)
            m_disabledDepth++;
        bool clip = w.ClipChildren;
        // Clips to the widget's rectangle as it was before its own press offset was added.
        if (clip)
            PushClip(rect);
        var children = w.Children;
        for (int i = 0; i < children.Count; i++)
            DrawTree(children[i]);
        if (clip)
            PopClip();
        if (disabled)
            m_disabledDepth--;
        // Siblings drawn next must not inherit this widget's press offset.
        m_offsetY = savedOffset;
    }

    private UiRect Window(UiRect canvasRect)
    {
        var r = m_canvas!.CanvasToWindow(canvasRect);
        return r with { Y = r.Y + m_offsetY };
    }

    private void DrawImage(Image image, UiRect r, float scale)
    {
        float alpha = image.EffectiveAlpha;
        float radius = image.CornerRadius * scale;
        switch (image.Shape)
        {
            case ImageShape.Rect:
            case ImageShape.RoundedRect:
                if (image.Shape == ImageShape.Rect)
                    radius = 0f;
                // The alpha after fading decides opacity, so a solid panel counts as translucent
                // while its group fades in, and its shadow is then drawn whole because it shows
                // through.
                var fill = Shapes.ToColor(image.Color, alpha);
                // An opaque face hides what was drawn under it.
                if (fill.A == 255)
                    Note(image, r.Inset(radius * 0.3f));
                if (image.Shadow)
                    Shapes.SoftShadow(r, radius, UiStyle.ShadowDrop * scale, alpha, fill.A == 255 ? Shapes.Interior(r, radius) : default);
                Shapes.RoundedBox(r, radius, fill);
                if (image.Shadow)
                {
                    // A lighter top edge gives panels a little depth.
                    var sheen = new UiRect(r.X + radius * 0.5f, r.Y + 3f * scale, r.Width - radius, MathF.Max(2f, 6f * scale));
                    Shapes.RoundedBox(sheen, sheen.Height * 0.5f, Shapes.ToColor(image.Color.Lighten(0.5f), alpha * 0.6f));
                }
                Shapes.RoundedOutline(r, radius, image.LineWidth * scale, Shapes.ToColor(image.LineColor, alpha));
                break;
            case ImageShape.Circle:
            {
                // Half the shorter side keeps the circle inside a box that is not square.
                float rad = MathF.Min(r.Width, r.Height) * 0.5f;
                if (image.Shadow)
                    Raylib.DrawCircleV(r.Center + new Vector2(0, UiStyle.ShadowDrop * scale * 0.6f), rad, Shapes.ToColor(Palette.Shadow, alpha));
                Raylib.DrawCircleV(r.Center, rad, Shapes.ToColor(image.Color, alpha));
                if (image.LineWidth > 0f)
                    Raylib.DrawRing(r.Center, rad - image.LineWidth * scale, rad, 0f, 360f, 48, Shapes.ToColor(image.LineColor, alpha));
                break;
            }
            case ImageShape.Ring:
            {
                float outer = MathF.Min(r.Width, r.Height) * 0.5f;
                // A ring without a line width gets 8 units, and a thin one at least a pixel. A
                // line wider than the radius fills the disc: outer 10 and width 12 clamp the inner
                // radius to 0.
                float width = MathF.Max(1f, (image.LineWidth > 0f ? image.LineWidth : 8f) * scale);
                Raylib.DrawRing(r.Center, MathF.Max(0f, outer - width), outer, 0f, 360f, 48, Shapes.ToColor(image.Color, alpha));
                break;
            }
            case ImageShape.Icon:
            {
                float side = MathF.Min(r.Width, r.Height);
                // False means the atlas did not supply the icon at this size, and it is painted
                // directly instead.
                if (!m_icons.Draw(image.Icon, image.IconVariant, r.Center, side, image.Color, alpha, image.Rotation))
                    IconPainter.Draw(image.Icon, image.IconVariant, r.Center, side, image.Color, alpha);
                break;
            }
        }
    }

    /// <summary>
    /// Paints from the back forward: shadow, lip, face, shine, outline. Reordering these would
    /// cover the layers that give the button its depth.
    /// </summary>
    private void DrawButton(Button button, UiRect r, float scale)
    {
        float alpha = button.EffectiveAlpha;
        float press = button.PressAmount;
        float radius = button.CornerRadius * scale;
        float lip = 8f * scale;
        var (face, edge) = button.LooksDisabled ? (Palette.Disabled, Palette.Disabled.Darken(0.35f)) : Colors(button.Look);
        // Shrink about the centre as it is pressed, and sink onto its lip.
        float shrink = 1f - (1f - UiStyle.PressedScale) * press;
        // The lip's height is taken off first, so face and lip together fill the box: at rest, 80
        // pixels at scale 1 give a 72 pixel face with the lip showing 8 below it. A full press
        // sinks the face 6 of those 8.
        var body = new UiRect(r.X + r.Width * (1f - shrink) * 0.5f, r.Y + r.Height * (1f - shrink) * 0.5f, r.Width * shrink, (r.Height - lip) * shrink);
        var lipRect = body with { Y = body.Y + lip };
        var top = body with { Y = body.Y + press * 6f * scale };
        var lipColor = Shapes.ToColor(edge, alpha);
        var faceColor = Shapes.ToColor(face.Darken(0.18f * press), alpha);
        // Under an opaque lip the shadow's middle never shows, nor the lip's under an opaque face.
        Shapes.SoftShadow(lipRect, radius, UiStyle.ShadowDrop * scale * (1f - press * 0.6f), alpha, lipColor.A == 255 ? Shapes.Interior(lipRect, radius) : default);
        // The covered middle of the lip is left out only under an opaque face; a fading one lets
        // it show through, so the lip is drawn whole.
        if (faceColor.A == 255)
            Shapes.RoundedBox(lipRect, radius, lipColor, Shapes.Interior(top, radius));
        else
            Shapes.RoundedBox(lipRect, radius, lipColor);
        Shapes.RoundedBox(top, radius, faceColor);
        if (!button.LooksDisabled)
        {
            var shine = new UiRect(top.X + radius * 0.5f, top.Y + 5f * scale, top.Width - radius, top.Height * 0.38f);
            // The shine fades with the press, from 0.55 of the button's alpha down to 0.25.
            Shapes.RoundedBox(shine, radius * 0.6f, Shapes.ToColor(face.Lighten(0.45f), alpha * (0.55f - 0.3f * press)));
        }
        Shapes.RoundedOutline(top, radius, 3f * scale, Shapes.ToColor(edge, alpha));
    }

    private static (UiColor Face, UiColor Edge) Colors(ButtonLook look) => look switch
    {
        ButtonLook.Secondary => (Palette.Blue, Palette.DeepBlue),
        ButtonLook.Danger => (Palette.Red, Palette.Red.Darken(0.4f)),
        ButtonLook.Confirm => (Palette.Green, Palette.Green.Darken(0.4f)),
        ButtonLook.Locked => (Palette.Disabled, Palette.Disabled.Darken(0.4f)),
        _ => (Palette.Gold, Palette.GoldDark),
    };

    private void DrawBar(FillBar bar, UiRect r, float scale)
    {
        float alpha = bar.EffectiveAlpha;
        float radius = r.Height * 0.5f;
        Shapes.RoundedBox(r, radius, Shapes.ToColor(bar.FrameColor, alpha));
        var inner = r.Inset(MathF.Max(2f, 5f * scale));
        Shapes.RoundedBox(inner, inner.Height * 0.5f, Shapes.ToColor(bar.BackColor, alpha));
        // An empty bar is just its frame and background.
        if (bar.Value <= 0f)
            return;
        // Never narrower than its height, so the rounded ends stay round.
        float width = MathF.Max(inner.Height, inner.Width * bar.Value);
        // The cap comes last, so a bar taller than it is wide still keeps its fill inside.
        var fill = inner with { Width = MathF.Min(inner.Width, width) };
        // As the fill cannot get narrower than its height, very small values show by fading. In an
        // inner area of 200 by 20, a value of 0.05 deserves 10 pixels, is drawn 20 wide, and gets
        // half the alpha.
        float fillAlpha = alpha * MathF.Min(1f, bar.Value * inner.Width / MathF.Max(1f, inner.Height));
        Shapes.RoundedBox(fill, fill.Height * 0.5f, Shapes.ToColor(bar.FillColor, fillAlpha));
        var shine = new UiRect(fill.X + fill.Height * 0.3f, fill.Y + fill.Height * 0.15f, MathF.Max(0f, fill.Width - fill.Height * 0.6f), fill.Height * 0.3f);
        Shapes.RoundedBox(shine, shine.Height * 0.5f, Shapes.ToColor(bar.FillColor.Lighten(0.5f), fillAlpha * 0.6f));
    }

    private void DrawSlider(Slider slider, UiRect r, float scale)
    {
        float alpha = slider.EffectiveAlpha * (slider.EffectiveInteractable ? 1f : 0.5f);
        float knob = MathF.Min(r.Height, r.Width) * 0.5f;
        float trackHeight = r.Height * 0.36f;
        // The track is inset by half a knob at either end, and the handle's centre by a whole one.
        // A 200 by 40 box has a knob of 20, a track from 10 to 190 and a handle travelling from 20
        // to 180.
        var track = new UiRect(r.X + knob * 0.5f, r.Center.Y - trackHeight * 0.5f, r.Width - knob, trackHeight);
        Shapes.RoundedBox(track, trackHeight * 0.5f, Shapes.ToColor(slider.TrackColor, alpha));
        float x = r.X + knob + (r.Width - 2 * knob) * slider.Normalized;
        // The fill ends under the handle's centre, which hides its rounded end; the minimum keeps
        // that end round when the slider is at zero.
        var fill = track with { Width = MathF.Max(trackHeight, x - track.X) };
        Shapes.RoundedBox(fill, trackHeight * 0.5f, Shapes.ToColor(slider.FillColor, alpha));
        var center = new Vector2(x, r.Center.Y);
        Raylib.DrawCircleV(center + new Vector2(0, 4f * scale), knob * 0.9f, Shapes.ToColor(Palette.Shadow, alpha));
        Raylib.DrawCircleV(center, knob * 0.9f, Shapes.ToColor(Palette.GoldDark, alpha));
        Raylib.DrawCircleV(center, knob * 0.74f, Shapes.ToColor(slider.HandleColor, alpha));
    }

    /// <summary>
    /// Tries the wrapped layout first, then explicit line breaks, then the single line, which needs
    /// no wrapping work.
    /// </summary>
    private void DrawText(Text text, UiRect r, float scale)
    {
        string content = text.Content;
        if (content.Length == 0)
            return;
        var layout = LayoutOf(text, content);
        if (text.Wrap && DrawWrapped(text, content, layout, r, scale))
            return;
        if (layout.Multiline)
        {
            DrawTextLines(text, content, r, scale);
            return;
        }
        float requested = MathF.Max(1f, text.FontSize * scale);
        // The type size at which the line just fills the box: laid out 480 wide at base 48, a 300
        // pixel box gives 30. Infinity stands for no limit.
        float fit = text.ShrinkToFit && r.Width > 0f && layout.Width > 0f ? r.Width * m_fontBaseSize / layout.Width : float.PositiveInfinity;
        float size = TextSizing.Drawn(requested, fit, OwnScale(text));
        float width = layout.Width * size / m_fontBaseSize;
        var at = Place(text, m_canvas!.WindowWidth, r, new Vector2(width, size));
        float k = size / m_fontBaseSize;
        float alpha = text.EffectiveAlpha;
        var atlas = m_font.Texture;
        Note(text, new UiRect(at.X, at.Y, width, size));
        // Shadow, rim and face go back to front, all from the same layout at small offsets.
        if (text.Shadow)
            layout.Draw(atlas, at + new Vector2(0, MathF.Max(1f, size * 0.07f)), k, Shapes.ToColor(Palette.Shadow, alpha));
        // Inside a disabled button the rim is dropped, and TextColor greys white type.
        if (text.Outline && m_disabledDepth == 0)
        {
            float o = MathF.Max(1f, size * 0.055f);
            var rim = Shapes.ToColor(text.OutlineColor, alpha);
            for (int i = 0; i < 8; i++)
                layout.Draw(atlas, at + s_outlineDirections[i] * o, k, rim);
        }
        layout.Draw(atlas, at, k, Shapes.ToColor(TextColor(text), alpha));
    }

    /// <summary>A wrapping text too wide for one line: its lines, laid out once per string, width and size.</summary>
    private bool DrawWrapped(Text text, string content, TextLayout single, UiRect r, float scale)
    {
        float own = OwnScale(text);
        float size = TextSizing.Drawn(MathF.Max(1f, text.FontSize * scale), float.PositiveInfinity, own);
        // False sends the caller on to its other paths: for a box without width, or a single line
        // that already fits. Width 480 at base 48 and size 30 is 300 pixels, so a 300 pixel box
        // needs no wrapping.
        if (r.Width <= 0f || (!single.Multiline && single.Width * size / m_fontBaseSize <= r.Width))
            return false;
        float smallest = TextSizing.MinPixels * own;
        float drawn;
        // An exact match of string, box and size reuses the stored lines as they are.
        if (m_wrapped.TryGetValue(text, out var wrapped) && wrapped.Fits(content, r.Width, r.Height, size))
            drawn = wrapped.Size;
        // A pop-in scales box, type and least size together: the lines stay, only their size follows, so it is not laid out every frame.
        else if (wrapped != null && own != 1f && wrapped.Scales(content, r.Width, r.Height, size, smallest))
            drawn = wrapped.Size * size / wrapped.Requested;
        else
        {
            // Reached for new text, a new box or a scale back at 1 with other measures than those
            // stored; measuring here builds many layouts, hence the two reuse paths above.
            wrapped = WrappedText.Build(content, r.Width, r.Height, size, smallest, m_font, m_fontBaseSize);
            m_wrapped.AddOrUpdate(text, wrapped);
            drawn = wrapped.Size;
        }
        float k = drawn / m_fontBaseSize;
        float lineHeight = drawn * WrappedText.LineSpacing;
        // Centres the block, then the type within its line. Two lines of 20 pixel type take 25
        // each; in a box 80 high they start at 17.5 and 42.5.
        float y = r.Y + (r.Height - lineHeight * wrapped.Lines.Length) * 0.5f + (lineHeight - drawn) * 0.5f;
        float alpha = text.EffectiveAlpha;
        var atlas = m_font.Texture;
        var color = Shapes.ToColor(TextColor(text), alpha);
        foreach (TextLayout line in wrapped.Lines)
        {
            // The rectangle is exactly one line high, so Place aligns the line across the box and
            // only rounds its height position.
            var at = Place(text, m_canvas!.WindowWidth, new UiRect(r.X, y, r.Width, drawn), new Vector2(line.Width * k, drawn));
            Note(text, new UiRect(at.X, at.Y, line.Width * k, drawn));
            if (text.Shadow)
                line.Draw(atlas, at + new Vector2(0, MathF.Max(1f, drawn * 0.07f)), k, Shapes.ToColor(Palette.Shadow, alpha));
            if (text.Outline && m_disabledDepth == 0)
            {
                float o = MathF.Max(1f, drawn * 0.055f);
                var rim = Shapes.ToColor(text.OutlineColor, alpha);
                for (int i = 0; i < 8; i++)
                    line.Draw(atlas, at + s_outlineDirections[i] * o, k, rim);
            }
            line.Draw(atlas, at, k, color);
            y += lineHeight;
        }
        return true;
    }

    /// <summary>
    /// Kept apart from m_layouts, which holds the unwrapped line that is still needed to decide
    /// whether to wrap at all.
    /// </summary>
    private readonly ConditionalWeakTable<Text, WrappedText> m_wrapped = new();

    /// <summary>
    /// Lines broken for one box, with the inputs they were made from so a later frame can tell
    /// whether they still hold.
    /// </summary>
    private sealed class WrappedText
    {
        /// <summary>
        /// Line height as a multiple of type size; the fitting test and the drawing share it, or
        /// text judged to fit would overflow.
        /// </summary>
        public const float LineSpacing = 1.25f;

        private string m_content = "";
        private float m_width;
        private float m_height;
        private float m_requested;
        private float m_smallest;

        public TextLayout[] Lines { get; private set; } = [];

        /// <summary>The size asked for when the lines were laid out.</summary>
        public float Requested => m_requested;

        /// <summary>The size drawn: the text's own, or smaller when its lines are taller than the rectangle.</summary>
        public float Size { get; private set; }

        /// <summary>
        /// Exact float comparison is enough, as an unchanged widget yields the same numbers each
        /// frame.
        /// </summary>
        public bool Fits(string content, float width, float height, float size) =>
            ReferenceEquals(content, m_content) && width == m_width && height == m_height && size == m_requested;

        /// <summary>The same string with box and least size in the same proportion to the type: the same lines, scaled.</summary>
        public bool Scales(string content, float width, float height, float size, float smallest) =>
            ReferenceEquals(content, m_content) && Near(width / size, m_width / m_requested)
            && Near(height / size, m_height / m_requested) && Near(smallest / size, m_smallest / m_requested);

        /// <summary>
        /// A relative tolerance, because ratios taken at different animation scales differ by
        /// rounding; near 10 it allows about 0.001.
        /// </summary>
        private static bool Near(float a, float b) => MathF.Abs(a - b) <= 1e-4f * MathF.Abs(b);

        /// <summary>
        /// Breaks the text at the requested size and, while the lines are too tall or a word too
        /// wide, tries again a tenth smaller. Line breaks are recomputed on each pass, since
        /// smaller type fits more words on a line.
        /// </summary>
        public static WrappedText Build(string content, float width, float height, float size, float smallest, Font font, float baseSize)
        {
            var result = new WrappedText { m_content = content, m_width = width, m_height = height, m_requested = size, m_smallest = smallest };
            float drawn = size;
            TextLayout[] lines;
            while (true)
            {
                float k = drawn / baseSize;
                Func<string, float> measure = s => TextLayout.Build(s, font).Width * k;
                lines = Layouts(TextWrap.Lines(content, width, measure), font);
                // A single word longer than the box cannot be broken: the type shrinks for it too.
                float widest = 0f;
                foreach (TextLayout line in lines)
                    widest = MathF.Max(widest, line.Width * k);
                bool fits = lines.Length * drawn * LineSpacing <= height && widest <= width;
                if (fits)
                    break;
                // Stops at half the requested size, or when the next step would fall under the
                // least size. From 40 with a least size of 30 it tries 40, 36 and 32.4, and stops
                // because 29.16 is too small.
                if (drawn <= size * 0.5f || drawn * 0.9f < smallest)
                {
                    // At its least size a word still too wide for the box is cut with a hyphen.
                    if (widest > width)
                        lines = Layouts(TextWrap.Lines(content, width, measure, hyphenate: true), font);
                    // Lines still too tall are kept; DrawWrapped centres them, so they spill
                    // equally above and below.
                    break;
                }
                drawn *= 0.9f;
            }
            result.Size = drawn;
            result.Lines = lines;
            return result;
        }

        private static TextLayout[] Layouts(List<string> lines, Font font)
        {
            var layouts = new TextLayout[lines.Count];
            for (int i = 0; i < layouts.Length; i++)
                layouts[i] = TextLayout.Build(lines[i], font);
            return layouts;
        }
    }

    private static readonly Vector2[] s_outlineDirections = OutlineDirections();

    /// <summary>
    /// Unit vectors 45 degrees apart, starting at the right. The outline loops count to 8
    /// themselves, so the length here and those loops must change together.
    /// </summary>
    private static Vector2[] OutlineDirections()
    {
        var directions = new Vector2[8];
        for (int i = 0; i < directions.Length; i++)
        {
            float a = i * MathF.Tau / directions.Length;
            directions[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return directions;
    }

    /// <summary>The scale the widget and its parents set themselves (animations), not what fitting a short window adds.</summary>
    private static float OwnScale(Widget w)
    {
        float k = 1f;
        // Multiplies up to the root: 0.8 inside a parent at 0.5 gives 0.4. A scale that is not
        // finite counts as 1, so it cannot spoil the type size.
        for (var at = w; at != null; at = at.Parent)
            k *= float.IsFinite(at.Scale.Y) ? at.Scale.Y : 1f;
        return k;
    }

    /// <summary>
    /// Only white type is greyed; a text given another colour keeps it when disabled.
    /// </summary>
    private UiColor TextColor(Text text) => m_disabledDepth > 0 && text.Color == Palette.White ? Palette.DisabledText : text.Color;

    /// <summary>
    /// Finds the top left corner for a text of this extent. In a window 800 wide, a centred text of
    /// 200 in a box from 700 to 780 would start at 640 and run out, so it moves to 600. The test
    /// against the window's width also keeps Math.Clamp from getting a maximum below its minimum,
    /// which throws.
    /// </summary>
    private static Vector2 Place(Text text, int windowWidth, UiRect r, Vector2 extent)
    {
        float x = text.Align switch
        {
            TextAlign.Left => r.X,
            TextAlign.Right => r.Right - extent.X,
            _ => r.X + (r.Width - extent.X) * 0.5f,
        };
        // Type held at its least size can outgrow a box by the window's edge: it stays inside the window (a box sliding in from outside is left alone).
        if (extent.X > r.Width && r.X >= 0f && r.Right <= windowWidth && extent.X <= windowWidth)
            x = Math.Clamp(x, 0f, windowWidth - extent.X);
        // Whole pixels keep glyph edges from being smeared between neighbouring ones.
        return new Vector2(MathF.Round(x), MathF.Round(r.Y + (r.Height - extent.Y) * 0.5f));
    }

    /// <summary>Several lines: raylib measures and spaces them.</summary>
    private unsafe void DrawTextLines(Text text, string content, UiRect r, float scale)
    {
        byte[] bytes = m_utf8.GetValue(content, static s =>
        {
            // The extra byte stays zero and ends the string for raylib, which reads up to it.
            var encoded = new byte[Encoding.UTF8.GetByteCount(s) + 1];
            Encoding.UTF8.GetBytes(s, encoded);
            return encoded;
        });
        float alpha = text.EffectiveAlpha;
        float size = TextSizing.Drawn(MathF.Max(1f, text.FontSize * scale), float.PositiveInfinity, OwnScale(text));
        // Pins the array so the collector cannot move it while raylib holds the pointer.
        fixed (byte* p = bytes)
        {
            var chars = (sbyte*)p;
            float spacing = size / m_fontBaseSize;
            Vector2 extent = Raylib.MeasureTextEx(m_font, chars, size, spacing);
            if (text.ShrinkToFit && extent.X > r.Width && r.Width > 0f)
            {
                // The ratio of allowed to requested size scales type, spacing and extent alike, so
                // the text need not be measured again. Size 30 with an extent of 400 in a 300
                // pixel box asks for 22.5, a ratio of 0.75.
                float k = TextSizing.Drawn(size, size * r.Width / extent.X, OwnScale(text)) / size;
                size *= k;
                spacing *= k;
                extent *= k;
            }
            var at = Place(text, m_canvas!.WindowWidth, r, extent);
            Note(text, new UiRect(at.X, at.Y, extent.X, extent.Y));
            if (text.Shadow)
                Raylib.DrawTextEx(m_font, chars, at + new Vector2(0, MathF.Max(1f, size * 0.07f)), size, spacing, Shapes.ToColor(Palette.Shadow, alpha));
            if (text.Outline && m_disabledDepth == 0)
            {
                float o = MathF.Max(1f, size * 0.055f);
                var rim = Shapes.ToColor(text.OutlineColor, alpha);
                for (int i = 0; i < 8; i++)
                    Raylib.DrawTextEx(m_font, chars, at + s_outlineDirections[i] * o, size, spacing, rim);
            }
            Raylib.DrawTextEx(m_font, chars, at, size, spacing, Shapes.ToColor(TextColor(text), alpha));
        }
    }

    private void PushClip(UiRect r)
    {
        // Intersecting with the clip outside it keeps a nested list from drawing beyond its
        // parent's edges.
        var clip = m_clips.Count > 0 ? m_clips.Peek().Intersect(r) : r;
        m_clips.Push(clip);
        ApplyClip(clip);
    }

    private void PopClip()
    {
        m_clips.Pop();
        // Raylib holds a single scissor and does not nest them, so the outer one has to be set
        // again.
        if (m_clips.Count > 0)
            ApplyClip(m_clips.Peek());
        else
            Raylib.EndScissorMode();
    }

    private static void ApplyClip(UiRect r)
    {
        // Rounds outward so partly covered edge pixels are kept: 10.4 to 20.2 becomes 10 to 21, 11
        // wide. An empty intersection gives zero size, not a negative one.
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int right = (int)MathF.Ceiling(r.Right), bottom = (int)MathF.Ceiling(r.Bottom);
        Raylib.BeginScissorMode(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }
}
