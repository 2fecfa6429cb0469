using System.Text;
using Raylib_cs;
using Sandtable.Engine.Ui;

namespace Sandtable.Desktop.Ui;

/// <summary>Typed characters, Backspace and Enter for the canvas's focused text field; nothing happens while none has the focus.</summary>
internal sealed class KeyboardInput
{
    private readonly UiCanvas m_canvas;
    private readonly StringBuilder m_typed = new();

    public KeyboardInput(UiCanvas canvas) => m_canvas = canvas;

    public void Poll()
    {
        if (m_canvas.Focused == null)
        {
            // Characters typed while no field listens must not arrive in the next one that does.
            while (Raylib.GetCharPressed() != 0)
            {
            }
            return;
        }
        m_typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c is > 0 and <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF))
                m_typed.Append(char.ConvertFromUtf32(c));
        }
        if (m_typed.Length > 0)
            m_canvas.TypeText(m_typed.ToString());
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
            m_canvas.PressBackspace();
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))
            m_canvas.PressEnter();
    }
}
