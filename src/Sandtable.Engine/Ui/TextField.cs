using System.Globalization;
using System.Numerics;
using System.Text;

namespace Sandtable.Engine.Ui;

/// <summary>
/// A one-line text entry. A press on it takes the keyboard focus of its canvas; typed text then
/// goes in at the end, Backspace takes the last character off, Enter submits. Control characters
/// are dropped and the value never grows beyond <see cref="MaxLength"/> characters.
/// </summary>
public class TextField : Widget
{
    private const float BlinkSeconds = 0.5f;

    private readonly Image m_box;
    private readonly Text m_text;
    private string m_value = "";
    private float m_blink;
    private bool m_caretShown;

    public TextField(string name = "") : base(name)
    {
        RaycastTarget = true;
        Size = new Vector2(700f, 110f);
        m_box = Add(new Image(name + "Box")
        {
            Shape = ImageShape.RoundedRect,
            Color = Palette.White,
            CornerRadius = 20f,
            LineWidth = 4f,
            LineColor = Palette.ParchmentEdge,
        });
        m_box.Stretch();
        m_text = Add(new Text("", name + "Text") { Align = TextAlign.Left, Color = Palette.Ink });
        m_text.Stretch(24f);
        Refresh();
    }

    /// <summary>Characters (text elements) the value may hold.</summary>
    public int MaxLength { get; set; } = 24;

    /// <summary>Shown faded while the value is empty.</summary>
    public string Placeholder { get; set; } = "";

    /// <summary>Shows a star for every character instead of the text (a secret being typed).</summary>
    public bool Masked { get; set; }

    public bool Focused { get; private set; }

    public Text Label => m_text;

    public string Value
    {
        get => m_value;
        set
        {
            string next = Clean(value ?? "", MaxLength);
            if (next == m_value)
                return;
            m_value = next;
            Refresh();
            ValueChanged?.Invoke(m_value);
        }
    }

    /// <summary>Raised when Enter is pressed in the field, with its value.</summary>
    public event Action<string>? Submitted;

    public event Action<string>? ValueChanged;

    /// <summary>Typed text: goes in at the end, as far as the length allows.</summary>
    public void Insert(string typed)
    {
        if (string.IsNullOrEmpty(typed))
            return;
        string next = Clean(m_value + typed, MaxLength);
        if (next == m_value)
            return;
        m_value = next;
        Refresh();
        ValueChanged?.Invoke(m_value);
    }

    public void Backspace()
    {
        if (m_value.Length == 0)
            return;
        var elements = StringInfo.ParseCombiningCharacters(m_value);
        m_value = m_value[..elements[^1]];
        Refresh();
        ValueChanged?.Invoke(m_value);
    }

    public void Submit() => Submitted?.Invoke(m_value);

    internal void SetFocused(bool focused)
    {
        if (Focused == focused)
            return;
        Focused = focused;
        m_blink = 0f;
        m_caretShown = focused;
        m_box.LineColor = focused ? Palette.Gold : Palette.ParchmentEdge;
        Refresh();
    }

    protected internal override bool HandlesPointer => true;

    protected internal override void Update(float deltaTime)
    {
        if (!Focused)
            return;
        m_blink += deltaTime;
        if (m_blink < BlinkSeconds)
            return;
        m_blink = 0f;
        m_caretShown = !m_caretShown;
        Refresh();
    }

    private void Refresh()
    {
        if (m_value.Length == 0 && !Focused)
        {
            m_text.SetText(Placeholder);
            m_text.Color = Palette.InkSoft;
            return;
        }
        m_text.Color = Palette.Ink;
        string shown = Masked ? new string('*', new StringInfo(m_value).LengthInTextElements) : m_value;
        m_text.SetText(m_caretShown ? shown + "|" : shown);
    }

    /// <summary>Printable characters only, cut to whole text elements within the length.</summary>
    private static string Clean(string text, int maxLength)
    {
        var builder = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (!char.IsControl(c))
                builder.Append(c);
        }
        string clean = builder.ToString();
        var info = new StringInfo(clean);
        return info.LengthInTextElements <= maxLength ? clean : info.SubstringByTextElements(0, Math.Max(0, maxLength));
    }
}
