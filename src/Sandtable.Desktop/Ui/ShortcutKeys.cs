using System.Numerics;
using Raylib_cs;
using Sandtable.Engine.Ui;
using Sandtable.Game.Ui;

namespace Sandtable.Desktop.Ui;

/// <summary>
/// The keyboard's shortcuts: which key does which common action, and a small key cap shown by a
/// button the mouse rests on, so the keys can be found without reading the README.
/// </summary>
internal sealed class ShortcutKeys
{
    /// <summary>Seconds the mouse rests on a button before its key shows.</summary>
    public const float HintDelay = 0.45f;

    private static readonly (KeyboardKey Key, Shortcuts.Action Action)[] s_keys =
    [
        (KeyboardKey.Enter, Shortcuts.Action.Start),
        (KeyboardKey.KpEnter, Shortcuts.Action.Start),
        (KeyboardKey.Space, Shortcuts.Action.Start),
        (KeyboardKey.R, Shortcuts.Action.Recruit),
        (KeyboardKey.M, Shortcuts.Action.MergeAll),
        (KeyboardKey.P, Shortcuts.Action.Pause),
        (KeyboardKey.Escape, Shortcuts.Action.Back),
    ];

    private Button? m_hovered;
    private float m_hoverSeconds;

    /// <summary>The action of a key pressed this frame, or null. While a text field has the keyboard only Esc counts.</summary>
    public static Shortcuts.Action? Pressed(UiCanvas canvas)
    {
        // Alt+Enter is the fullscreen key, not Start.
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        foreach (var (key, action) in s_keys)
        {
            if (!Raylib.IsKeyPressed(key) || (alt && key is KeyboardKey.Enter or KeyboardKey.KpEnter))
                continue;
            if (canvas.Focused != null && action != Shortcuts.Action.Back)
                continue;
            return action;
        }
        return null;
    }

    /// <summary>Follows the button under the mouse; its key shows once the mouse has rested there a moment.</summary>
    public void Track(UiCanvas canvas, float seconds)
    {
        var hit = canvas.HitTest(canvas.WindowToCanvas(Raylib.GetMousePosition()));
        Button? button = null;
        for (var w = hit; w != null && button == null; w = w.Parent)
            button = w as Button;
        if (button != m_hovered)
        {
            m_hovered = button;
            m_hoverSeconds = 0f;
            return;
        }
        m_hoverSeconds += seconds;
    }

    public void Draw(UiCanvas canvas, Font font)
    {
        if (m_hovered == null || m_hoverSeconds < HintDelay || !m_hovered.ActiveInTree || Shortcuts.KeyFor(m_hovered) is not { } key)
            return;
        var r = canvas.CanvasToWindow(m_hovered.CanvasRect);
        float size = MathF.Max(TextSizing.MinPixels + 2f, 34f * canvas.Scale);
        Vector2 extent = Raylib.MeasureTextEx(font, key, size, 1f);
        float pad = size * 0.35f;
        // Centred just above the button, clear of its face and of the badges on its corners.
        var box = new Rectangle(r.Center.X - extent.X * 0.5f - pad, r.Y - extent.Y - pad * 2.5f, extent.X + pad * 2f, extent.Y + pad);
        box.X = Math.Clamp(box.X, 2f, MathF.Max(2f, canvas.WindowWidth - box.Width - 2f));
        box.Y = MathF.Max(2f, box.Y);
        Raylib.DrawRectangleRounded(box, 0.35f, 6, new Color(16, 20, 26, 220));
        Raylib.DrawRectangleRoundedLinesEx(box, 0.35f, 6, 1.5f, new Color(236, 240, 244, 200));
        Raylib.DrawTextEx(font, key, new Vector2(box.X + pad, box.Y + pad * 0.5f), size, 1f, new Color(236, 240, 244, 255));
    }
}
