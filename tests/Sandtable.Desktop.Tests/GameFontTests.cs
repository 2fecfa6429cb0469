using Raylib_cs;
using Sandtable.Desktop.Tests.Ui;
using Sandtable.Engine;

namespace Sandtable.Desktop.Tests;

public sealed class GameFontTests
{
    /// <summary>The atlas made off the window's thread, on several workers, is the one raylib's own loader makes.</summary>
    [DisplayFact]
    public unsafe void APreparedAtlasMatchesRaylibsOwnLoader()
    {
        const int size = Sandtable.Desktop.Ui.UiLayer.FontAtlasSize;
        int[] codepoints = GameFont.TextCodepoints();
        Assert.True(codepoints.Length > 2 * 192, "the table should need several workers");
        var prepared = Task.Run(() => GameFont.Prepare(size)).Result;
        Assert.Null(prepared.Problem);

        SharedWindow.Run(() =>
        {
            string file = Resources.Find(GameFont.FontResource)!;
            Font reference = Raylib.LoadFontEx(file, size, codepoints, codepoints.Length);
            Image atlas = Raylib.LoadImageFromTexture(reference.Texture);
            try
            {
                Assert.Equal(codepoints.Length, reference.GlyphCount);
                Assert.Equal(codepoints.Length, prepared.Count);
                Assert.Equal((atlas.Width, atlas.Height), (prepared.Atlas.Width, prepared.Atlas.Height));
                int bytes = atlas.Width * atlas.Height * 2;
                Assert.Equal(PixelFormat.UncompressedGrayAlpha, prepared.Atlas.Format);
                Assert.True(new ReadOnlySpan<byte>(atlas.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(prepared.Atlas.Data, bytes)), "the atlas pixels differ");
                for (int i = 0; i < codepoints.Length; i++)
                {
                    GlyphInfo a = reference.Glyphs[i], b = prepared.Glyphs[i];
                    Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX), (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX));
                    Assert.Equal(reference.Recs[i], prepared.Recs[i]);
                }
                Assert.Equal(MipChain.Levels(atlas.Width, atlas.Height), prepared.Atlas.Mipmaps);
            }
            finally
            {
                Raylib.UnloadImage(atlas);
                Raylib.UnloadFont(reference);
                GameFont.Finish(prepared).Dispose();
            }
        });
    }
}
