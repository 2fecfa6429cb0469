using Raylib_cs;

namespace Sandtable.Desktop.Effects;

/// <summary>The two small textures every effect is drawn with: a soft round dot and a thin ring, both white.</summary>
internal sealed class EffectTextures : IDisposable
{
    private const int Size = 64;

    public EffectTextures()
    {
        Dot = Make(r => MathF.Pow(MathF.Max(0f, 1f - r), 2f));
        Ring = Make(r => MathF.Max(0f, 1f - MathF.Abs(r - 0.82f) / 0.14f));
    }

    public Texture2D Dot { get; }

    public Texture2D Ring { get; }

    /// <summary>White pixels whose alpha is the profile of the distance from the centre (0 to 1 at the edge).</summary>
    private static Texture2D Make(Func<float, float> profile)
    {
        var pixels = new Color[Size * Size];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float dx = (x + 0.5f) / Size * 2f - 1f;
                float dy = (y + 0.5f) / Size * 2f - 1f;
                float a = Math.Clamp(profile(MathF.Sqrt(dx * dx + dy * dy)), 0f, 1f);
                pixels[y * Size + x] = new Color((byte)255, (byte)255, (byte)255, (byte)(a * 255f));
            }
        }
        Image image = Raylib.GenImageColor(Size, Size, Color.White);
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.UpdateTexture(texture, pixels);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(Dot);
        Raylib.UnloadTexture(Ring);
    }
}
