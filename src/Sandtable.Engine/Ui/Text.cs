using System.Globalization;
using Loc = Sandtable.Engine.Localization.Localization;

namespace Sandtable.Engine.Ui;

/// <summary>
/// A line of text: a localisation key or a literal, with optional "{0}" arguments, vertically
/// centred in its rectangle. The shown string is built only when key, literal, arguments or the
/// language change, so drawing it every frame allocates nothing.
/// </summary>
public class Text : Widget
{
    private string? m_key;
    private string m_literal = "";
    private object?[] m_args = [];
    private string? m_resolved;
    private Loc? m_resolvedWith;
    private string? m_resolvedCulture;

    public Text(string literal = "", string name = "") : base(name)
    {
        m_literal = literal ?? "";
        Size = new System.Numerics.Vector2(400f, UiStyle.BodySize * 1.5f);
    }

    public float FontSize { get; set; } = UiStyle.BodySize;

    public UiColor Color { get; set; } = Palette.Ink;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>A dark rim round the glyphs, for text over pictures.</summary>
    public bool Outline { get; set; }

    public UiColor OutlineColor { get; set; } = new(30, 18, 8, 230);

    /// <summary>A soft drop shadow under the glyphs.</summary>
    public bool Shadow { get; set; }

    /// <summary>Breaks a text too wide for its rectangle into lines (at spaces, or between CJK characters) before shrinking it.</summary>
    public bool Wrap { get; set; }

    /// <summary>Shrinks the type to fit the rectangle's width rather than overflowing it.</summary>
    public bool ShrinkToFit { get; set; } = true;

    public string? Key => m_key;

    /// <summary>Shows the text of a localisation key, formatted with the arguments.</summary>
    public Text SetKey(string key, params object?[] args)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        m_key = key;
        m_args = args ?? [];
        m_resolved = null;
        return this;
    }

    /// <summary>Shows a literal (no lookup), formatted with the arguments when there are any.</summary>
    public Text SetText(string literal, params object?[] args)
    {
        m_key = null;
        m_literal = literal ?? "";
        m_args = args ?? [];
        m_resolved = null;
        return this;
    }

    public Text SetArgs(params object?[] args)
    {
        m_args = args ?? [];
        m_resolved = null;
        return this;
    }

    /// <summary>The string as shown now.</summary>
    public string Content
    {
        get
        {
            var loc = m_key != null ? Loc.Current : null;
            string? culture = loc?.Culture.Name;
            if (m_resolved == null || loc != m_resolvedWith || culture != m_resolvedCulture)
            {
                string pattern = m_key != null && loc != null ? loc.GetText(m_key) : m_literal;
                m_resolved = Format(pattern, m_args, loc?.Culture ?? CultureInfo.CurrentCulture);
                m_resolvedWith = loc;
                m_resolvedCulture = culture;
            }
            return m_resolved;
        }
    }

    /// <summary>Formats a pattern; a pattern that does not fit its arguments is shown as it stands.</summary>
    public static string Format(string pattern, object?[] args, IFormatProvider culture)
    {
        if (args.Length == 0)
            return pattern;
        try
        {
            return string.Format(culture, pattern, args);
        }
        catch (FormatException)
        {
            Log.Warning($"Text \"{pattern}\" does not fit {args.Length} argument(s); shown unformatted.");
            return pattern;
        }
    }
}
