/*
 * Keeps the interface's shared colours in one place, as read-only static fields. Widgets such as
 * Panel, Text and Slider read their default colours from here when constructed, and each can then
 * be given another through its own property. A change to a value here therefore reaches each
 * widget that keeps that default.
 */
namespace Sandtable.Engine.Ui;

/// <summary>The interface's colours: warm parchment panels, deep blue, gold accents.</summary>
public static class Palette
{
    public static readonly UiColor Parchment = UiColor.Hex(0xF4E6C8);
    public static readonly UiColor ParchmentDark = UiColor.Hex(0xE3CDA0);
    public static readonly UiColor ParchmentEdge = UiColor.Hex(0xB98E55);
    public static readonly UiColor Ink = UiColor.Hex(0x3A2716);
    public static readonly UiColor InkSoft = UiColor.Hex(0x7A5C3E);
    public static readonly UiColor DeepBlue = UiColor.Hex(0x1D3461);
    public static readonly UiColor Blue = UiColor.Hex(0x2E5A9C);
    public static readonly UiColor BlueLight = UiColor.Hex(0x6E9BD8);
    public static readonly UiColor Gold = UiColor.Hex(0xF5B935);
    public static readonly UiColor GoldDark = UiColor.Hex(0xB7791F);
    public static readonly UiColor GoldLight = UiColor.Hex(0xFFE08A);
    public static readonly UiColor Red = UiColor.Hex(0xC2412D);
    public static readonly UiColor Green = UiColor.Hex(0x4C9A3F);
    public static readonly UiColor Disabled = UiColor.Hex(0xA49E94);
    public static readonly UiColor DisabledText = UiColor.Hex(0xE9E5DE);
    /// <summary>
    /// Built from four components, as the six-digit values above leave no room for an opacity.
    /// </summary>
    public static readonly UiColor Shadow = new(20, 12, 4, 90);
    public static readonly UiColor Backdrop = new(8, 10, 20, 191);
    public static readonly UiColor White = UiColor.White;
}
