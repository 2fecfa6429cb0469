namespace Sandtable.Game.Ui.Spin;

/// <summary>The eight items of one wheel, in slot order.</summary>
public sealed class SpinInitData
{
    public const int SlotCount = 8;

    public readonly SpinItem[] items = new SpinItem[SlotCount];
}
