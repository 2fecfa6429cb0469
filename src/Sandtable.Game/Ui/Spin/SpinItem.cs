using System.Globalization;
using Sandtable.Engine;

namespace Sandtable.Game.Ui.Spin;

/// <summary>One item of the wheel: its kind, its strength and the label shown on its slot.</summary>
public sealed class SpinItem
{
    public SpinItemType type;
    public int value;
    public string? tips;
    public int index;
    public readonly bool isGoldAndDiamond;

    public SpinItem(SpinItemType type, int value)
    {
        this.type = type;
        this.value = value;
        tips = null;
        index = 0;
        isGoldAndDiamond = type is SpinItemType.JinBi or SpinItemType.ZuanShi;
        RandomValue(1);
    }

    /// <summary>Value of a call-in cavalry item: one more hero level per hundred player levels, from 2 up to 9.</summary>
    public static int TianJiangQiBingLevel(int playerLevel)
    {
        if (playerLevel <= 100)
            return 2;
        if (playerLevel > 700)
            return 9;
        return (playerLevel - 1) / 100 + 2;
    }

    /// <summary>Re-rolls the value where the kind asks for it and rewrites the label.</summary>
    public void RandomValue(int level)
    {
        var culture = CultureInfo.InvariantCulture;
        switch (type)
        {
            case SpinItemType.JinBi:
                tips = string.Format(culture, "{0:D}%", value * 100);
                break;
            case SpinItemType.ZuanShi:
                tips = string.Format(culture, "x{0:D}", value);
                break;
            case SpinItemType.TianJiangQiBing:
                value = TianJiangQiBingLevel(level);
                tips = "1";
                break;
            case SpinItemType.ZhaoMuQi:
                tips = "1";
                break;
            case SpinItemType.QiBingHuJia:
                value = 10 * Rng.Shared.Range(1, 4);
                tips = string.Format(culture, "{0:D}%", value);
                break;
            default:
                if ((int)type > (int)SpinItemType.JiNengTiSu || type < 0)
                    return;
                value = 3 * Rng.Shared.Range(1, 5);
                tips = string.Format(culture, "{0:D}%", value);
                break;
        }
    }

    public override string ToString() => $"{type} {value} @{index}";
}
