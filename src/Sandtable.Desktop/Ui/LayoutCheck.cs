using System.Globalization;
using Sandtable.Engine.Ui;

namespace Sandtable.Desktop.Ui;

/// <summary>
/// What a player would see as broken in a drawn frame: two texts running into each other, a text
/// over a button it does not belong to, two buttons over each other, a button cut by the window's edge. It reads what the
/// renderer noted (drawn text extents, button faces, both cut to what shows) and looks only at
/// the layers a player sees: a dialog's dimmed backdrop hides what lies under it. A floating tip
/// comes and goes, but while it floats it must not cover a text, a button or a picture either.
/// </summary>
internal static class LayoutCheck
{
    /// <summary>Overlaps thinner than this many window pixels are anti-aliasing, not a fault.</summary>
    public const float Tolerance = 2f;

    public static List<string> Find(UiCanvas canvas, IReadOnlyList<(Widget Widget, UiRect Rect)> ink)
    {
        var problems = new List<string>();
        var children = canvas.Root.Children;
        int lowest = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (Shown(children[i]) && HasBackdrop(children[i], canvas))
                lowest = i;
        }
        var seen = new List<(Widget Widget, UiRect Rect, int Layer)>();
        var tips = new List<(Widget Widget, UiRect Rect)>();
        for (int k = 0; k < ink.Count; k++)
        {
            var (widget, rect) = ink[k];
            if (widget is not (Text or Button))
                continue;
            int layer = Layer(canvas.Root, widget);
            if (layer < lowest || widget.EffectiveAlpha <= 0.05f || Hidden(ink, k))
                continue;
            if (!Passing(widget))
                seen.Add((widget, rect, layer));
            else if (widget is Text && IsTip(widget))
                tips.Add((widget, rect));
        }
        FindTipsOver(canvas, lowest, tips, seen, problems);

        foreach (var (widget, rect, _) in seen)
        {
            if (widget is Button && !Inside(rect, canvas.WindowWidth, canvas.WindowHeight))
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"button {Name(widget)} leaves the window at {Describe(rect)}"));
        }
        for (int i = 0; i < seen.Count; i++)
        {
            for (int j = i + 1; j < seen.Count; j++)
            {
                var (a, ra, _) = seen[i];
                var (b, rb, _) = seen[j];
                if (a is Button && IsWithin(b, a) || b is Button && IsWithin(a, b))
                    continue;
                // Several lines of one wrapped text are one text; a count on a round badge sits on its own button's corner on purpose.
                if (ReferenceEquals(a, b) || BadgeOf(a, b) || BadgeOf(b, a))
                    continue;
                var overlap = ra.Intersect(rb);
                if (overlap.Width <= Tolerance || overlap.Height <= Tolerance)
                    continue;
                string kind = a is Button || b is Button ? "covers" : "runs into";
                var (first, other) = a is Button && b is not Button ? (b, a) : (a, b);
                string what = first is Button ? "button" : "text";
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"{what} {Name(first)} {kind} {(other is Button ? "button" : "text")} {Name(other)} at {Describe(overlap)} ({Path(a)} | {Path(b)})"));
            }
        }
        return problems;
    }

    private static void FindTipsOver(UiCanvas canvas, int lowest, List<(Widget Widget, UiRect Rect)> tips,
        List<(Widget Widget, UiRect Rect, int Layer)> seen, List<string> problems)
    {
        if (tips.Count == 0)
            return;
        var pictures = new List<(Widget Widget, UiRect Rect)>();
        var layers = canvas.Root.Children;
        for (int i = Math.Max(0, lowest); i < layers.Count; i++)
            Pictures(canvas, layers[i], pictures);
        // A posing model is a picture too, drawn over its stage.
        foreach (var view in Sandtable.Game.Ui.Hud.ShowUIHero.views)
        {
            if (view.current != null && view.stage is { ActiveInTree: true } stage && Layer(canvas.Root, stage) >= lowest)
                pictures.Add((stage, canvas.CanvasToWindow(stage.CanvasRect)));
        }
        foreach (var (tip, rect) in tips)
        {
            foreach (var (other, area, _) in seen)
                Report(tip, rect, other, area, other is Button ? "button" : "text", problems);
            foreach (var (picture, area) in pictures)
                Report(tip, rect, picture, area, "picture", problems);
        }
    }

    private static void Report(Widget tip, UiRect rect, Widget other, UiRect area, string what, List<string> problems)
    {
        var overlap = rect.Intersect(area);
        if (overlap.Width <= Tolerance || overlap.Height <= Tolerance)
            return;
        problems.Add(string.Create(CultureInfo.InvariantCulture, $"floating tip {Name(tip)} covers {what} {Name(other)} at {Describe(overlap)} ({Path(other)})"));
    }

    private static void Pictures(UiCanvas canvas, Widget w, List<(Widget Widget, UiRect Rect)> into)
    {
        if (!Shown(w) || Passing(w))
            return;
        if (w is Image { Shape: ImageShape.Icon })
            into.Add((w, canvas.CanvasToWindow(w.CanvasRect)));
        foreach (var child in w.Children)
            Pictures(canvas, child, into);
    }

    private static bool IsTip(Widget widget)
    {
        for (var w = widget; w != null; w = w.Parent)
        {
            if (w.Name == "GetSoldierTips")
                return true;
        }
        return false;
    }

    private static bool BadgeOf(Widget text, Widget other) =>
        text is Text && text.Parent is Image { Shape: ImageShape.Circle, Parent: { } tile } && (IsWithin(other, tile) || other == tile);

    private static bool Shown(Widget w) => w.Active && w.EffectiveAlpha > 0.05f;

    /// <summary>Whether an opaque face drawn later, not the item's own, covers the item whole.</summary>
    private static bool Hidden(IReadOnlyList<(Widget Widget, UiRect Rect)> ink, int index)
    {
        var (widget, rect) = ink[index];
        for (int k = index + 1; k < ink.Count; k++)
        {
            var (cover, area) = ink[k];
            if (cover is Text or Button || IsWithin(cover, widget))
                continue;
            if (area.X <= rect.X && area.Y <= rect.Y && area.Right >= rect.Right && area.Bottom >= rect.Bottom)
                return true;
        }
        return false;
    }

    // Markers that float by for a moment (kill coins, floating tips) are not part of any screen's layout.
    private static readonly string[] s_passing = ["KillUI", "GetSoldierTips"];

    private static bool Passing(Widget widget)
    {
        for (var w = widget; w != null; w = w.Parent)
        {
            if (Array.IndexOf(s_passing, w.Name) >= 0)
                return true;
        }
        return false;
    }

    private static bool HasBackdrop(Widget w, UiCanvas canvas)
    {
        foreach (var child in w.Children)
        {
            if (!Shown(child))
                continue;
            // A dimmed backdrop, or anything else that takes every touch across the whole window (a playing video).
            if (child is Image { Name: "Backdrop" } or Image { FullBleed: true, RaycastTarget: true } || Covers(child, canvas) || HasBackdrop(child, canvas))
                return true;
        }
        return false;
    }

    private static bool Covers(Widget w, UiCanvas canvas)
    {
        if (w is not Image { RaycastTarget: true } image || image.Color.A < 255)
            return false;
        var r = w.CanvasRect;
        return r.X <= 1f && r.Y <= 1f && r.Right >= canvas.Size.X - 1f && r.Bottom >= canvas.Size.Y - 1f;
    }

    private static int Layer(Widget root, Widget widget)
    {
        var w = widget;
        while (w.Parent != null && w.Parent != root)
            w = w.Parent;
        if (w.Parent != root)
            return -1;
        var children = root.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] == w)
                return i;
        }
        return -1;
    }

    private static bool IsWithin(Widget widget, Widget ancestor)
    {
        for (var w = widget.Parent; w != null; w = w.Parent)
        {
            if (w == ancestor)
                return true;
        }
        return false;
    }

    private static bool Inside(UiRect r, int width, int height) =>
        r.X >= -Tolerance && r.Y >= -Tolerance && r.Right <= width + Tolerance && r.Bottom <= height + Tolerance;

    private static string Name(Widget w)
    {
        string name = w.Name.Length > 0 ? w.Name : w.GetType().Name;
        return w is Text t && t.Content.Length > 0 ? $"{name} \"{Short(t.Content)}\"" : name;
    }

    private static string Path(Widget w)
    {
        var parts = new List<string>();
        for (var x = w; x != null; x = x.Parent)
            parts.Add(x.Name.Length > 0 ? x.Name : x.GetType().Name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    private static string Short(string s) => s.Length > 32 ? s[..32] + "…" : s.Replace('\n', ' ');

    private static string Describe(UiRect r) =>
        string.Create(CultureInfo.InvariantCulture, $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})");
}
