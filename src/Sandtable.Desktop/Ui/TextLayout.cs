using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Sandtable.Desktop.Ui;

/// <summary>
/// A line of type laid out once: each visible glyph's atlas rectangle and its place at the font's
/// base size. Everything scales linearly with the drawn size, so a text keeps its layout until its
/// string changes and drawing it needs no glyph lookups or measuring.
/// </summary>
internal sealed class TextLayout
{
    private readonly Rectangle[] m_sources;
    private readonly Rectangle[] m_places;

    private TextLayout(string content, Rectangle[] sources, Rectangle[] places, float width, bool multiline)
    {
        Content = content;
        m_sources = sources;
        m_places = places;
        Width = width;
        Multiline = multiline;
    }

    public string Content { get; }

    /// <summary>Width at the base size, spacing included, as raylib measures it.</summary>
    public float Width { get; }

    /// <summary>More than one line: left to raylib, which knows its line spacing.</summary>
    public bool Multiline { get; }

    public int GlyphCount => m_sources.Length;

    /// <summary>Lays out a string as raylib's text drawing would, with one base-size unit of spacing between glyphs.</summary>
    public static unsafe TextLayout Build(string content, Font font)
    {
        var sources = new List<Rectangle>(content.Length);
        var places = new List<Rectangle>(content.Length);
        float pen = 0f, widest = 0f;
        int glyphsOnLine = 0;
        bool multiline = false;
        float padding = font.GlyphPadding;
        foreach (Rune rune in content.EnumerateRunes())
        {
            int codepoint = rune.Value;
            if (codepoint == '\n')
            {
                multiline = true;
                break;
            }
            int index = Raylib.GetGlyphIndex(font, codepoint);
            GlyphInfo glyph = font.Glyphs[index];
            Rectangle rec = font.Recs[index];
            if (codepoint != ' ' && codepoint != '\t')
            {
                sources.Add(new Rectangle(rec.X - padding, rec.Y - padding, rec.Width + 2 * padding, rec.Height + 2 * padding));
                places.Add(new Rectangle(pen + glyph.OffsetX - padding, glyph.OffsetY - padding, rec.Width + 2 * padding, rec.Height + 2 * padding));
            }
            // Measuring and drawing differ for glyphs without an advance; both are kept as raylib has them.
            if (glyphsOnLine > 0)
                widest += 1f;
            widest += glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width + glyph.OffsetX;
            glyphsOnLine++;
            pen += (glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width) + 1f;
        }
        return new TextLayout(content, sources.ToArray(), places.ToArray(), widest, multiline);
    }

    /// <summary>Draws the glyphs at <paramref name="scale"/> times the base size with the pen starting at <paramref name="at"/>.</summary>
    public void Draw(Texture2D atlas, Vector2 at, float scale, Color color)
    {
        for (int i = 0; i < m_sources.Length; i++)
        {
            var p = m_places[i];
            var dest = new Rectangle(at.X + p.X * scale, at.Y + p.Y * scale, p.Width * scale, p.Height * scale);
            Raylib.DrawTexturePro(atlas, m_sources[i], dest, Vector2.Zero, 0f, color);
        }
    }
}
