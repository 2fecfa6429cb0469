using System.Buffers.Binary;

namespace Sandtable.Desktop;

/// <summary>
/// A look at a font file before the rasteriser gets it: the rasteriser trusts the file's own
/// offsets and crashes the process on garbage, so a file whose table directory does not hold
/// together is refused first.
/// </summary>
internal static class FontFileCheck
{
    private static readonly string[] s_required = ["cmap", "head", "hhea", "hmtx"];

    /// <summary>Why the bytes are not a usable TrueType or OpenType font; null when they look like one.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12)
            return "too short for a font";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(font);
        bool outlines = version == 0x00010000 || version == 0x74727565; // 1.0 or "true": glyf outlines
        bool cff = version == 0x4F54544F; // "OTTO"
        if (!outlines && !cff)
            return "not a TrueType or OpenType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (tables == 0 || 12 + tables * 16 > font.Length)
            return "its table directory runs past the end of the file";
        var found = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < tables; i++)
        {
            var entry = font.Slice(12 + i * 16, 16);
            string tag = System.Text.Encoding.ASCII.GetString(entry[..4]);
            ulong offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            ulong length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if (offset + length > (ulong)font.Length)
                return $"its table \"{tag}\" runs past the end of the file";
            found.Add(tag);
        }
        foreach (string tag in s_required)
        {
            if (!found.Contains(tag))
                return $"it has no \"{tag}\" table";
        }
        if (outlines && !(found.Contains("loca") && found.Contains("glyf")))
            return "it has no glyph outlines";
        if (cff && !found.Contains("CFF "))
            return "it has no glyph outlines";
        return null;
    }
}
