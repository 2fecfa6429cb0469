namespace Sandtable.Engine.Ui;

/// <summary>An 8-bit RGBA colour; the interface's own so game code needs no drawing library.</summary>
public readonly record struct UiColor(byte R, byte G, byte B, byte A = 255)
{
    public static readonly UiColor Transparent = new(0, 0, 0, 0);
    public static readonly UiColor White = new(255, 255, 255);
    public static readonly UiColor Black = new(0, 0, 0);

    /// <summary>From 0xRRGGBB.</summary>
    public static UiColor Hex(uint rgb, byte alpha = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    /// <summary>The same colour with its alpha multiplied by <paramref name="factor"/> (clamped to 0..1).</summary>
    public UiColor Fade(float factor)
    {
        float f = float.IsNaN(factor) ? 0f : Math.Clamp(factor, 0f, 1f);
        return this with { A = (byte)MathF.Round(A * f) };
    }

    /// <summary>Towards black by <paramref name="amount"/> (0..1), alpha kept.</summary>
    public UiColor Darken(float amount) => Lerp(this, Black with { A = A }, amount);

    /// <summary>Towards white by <paramref name="amount"/> (0..1), alpha kept.</summary>
    public UiColor Lighten(float amount) => Lerp(this, White with { A = A }, amount);

    public static UiColor Lerp(UiColor a, UiColor b, float t)
    {
        t = float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, 1f);
        return new UiColor(Mix(a.R, b.R, t), Mix(a.G, b.G, t), Mix(a.B, b.B, t), Mix(a.A, b.A, t));
    }

    private static byte Mix(byte a, byte b, float t) => (byte)MathF.Round(a + (b - a) * t);
}
