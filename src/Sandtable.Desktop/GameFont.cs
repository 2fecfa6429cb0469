using Raylib_cs;
using Sandtable.Engine;

namespace Sandtable.Desktop;

/// <summary>
/// The shipped Latin + CJK font, rasterised once into an atlas that holds exactly the characters
/// of the localisation table, so every text the game can show has its glyph.
/// </summary>
internal sealed class GameFont : IDisposable
{
    public const string FontResource = "fonts/wqy-microhei.ttf";
    public const string TextResource = "Localization/WarLocalization";
    public const int AtlasSize = 32;

    private GameFont(Font font, bool shipped, int glyphs)
    {
        Font = font;
        Shipped = shipped;
        GlyphCount = glyphs;
    }

    public Font Font { get; }

    /// <summary>False when the font file was missing and raylib's built-in font stands in.</summary>
    public bool Shipped { get; }

    public int GlyphCount { get; }

    /// <summary>Loads the atlas with glyphs rasterised at <paramref name="size"/> pixels.</summary>
    public static GameFont Load(int size = AtlasSize)
    {
        string? file = Resources.Find(FontResource);
        // The update prompt's fixed text is not in the table.
        int[] codepoints = Codepoints.For(Resources.LoadText(TextResource, ".csv") + Game.Platform.ThirdPartSDKServiceInternal.UpdateMessage);
        if (file == null)
        {
            Log.Error($"Font {FontResource} not found under {Resources.Root}; using the built-in font.");
            return new GameFont(Raylib.GetFontDefault(), false, 0);
        }
        // A font is a few megabytes; a pipe or a device in its place is never opened by raylib.
        byte[]? bytes = InputFile.ReadBytes(file, Resources.MaxTextBytes, out string? readError);
        string? problem = bytes == null ? "it " + readError : FontFileCheck.Problem(bytes);
        if (problem != null)
        {
            Log.Error($"Font {file} is damaged ({problem}); using the built-in font.");
            return new GameFont(Raylib.GetFontDefault(), false, 0);
        }
        Font font = Raylib.LoadFontEx(file, size, codepoints, codepoints.Length);
        if (font.GlyphCount != codepoints.Length || font.Texture.Id == 0)
        {
            // raylib answers an unreadable file with its built-in font, which must not be unloaded.
            if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
                Raylib.UnloadFont(font);
            Log.Error($"Font {file} gave {font.GlyphCount} of {codepoints.Length} glyphs; using the built-in font.");
            return new GameFont(Raylib.GetFontDefault(), false, 0);
        }
        // Small type samples the atlas far below its raster size: mipmaps keep thin strokes from breaking up.
        Texture2D atlas = font.Texture;
        Raylib.GenTextureMipmaps(ref atlas);
        font.Texture = atlas;
        Raylib.SetTextureFilter(font.Texture, atlas.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Log.Info($"Font atlas: {codepoints.Length} glyphs at {size} px");
        return new GameFont(font, true, font.GlyphCount);
    }

    public void Dispose()
    {
        if (Shipped)
            Raylib.UnloadFont(Font);
    }
}
