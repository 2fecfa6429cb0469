using Sandtable.Game.Config;

namespace Sandtable.Game.Render;

/// <summary>
/// The number of a soldier's portrait (<see cref="Sandtable.Engine.Ui.UiIcon.Portrait"/>): which
/// type, which look of its levels, and whether it wears the player's colour or the enemy's.
/// </summary>
public static class Portrait
{
    public static int Variant(SoldierType type, int skin, bool enemy = false) =>
        (int)type * 100 + Math.Clamp(skin, 0, 9) * 10 + (enemy ? 1 : 0);

    public static (SoldierType Type, int Skin, bool Enemy) Decode(int variant) =>
        ((SoldierType)(variant / 100), variant / 10 % 10, variant % 10 == 1);

    /// <summary>The portrait of a type at a level, as its level's row of the table dresses it.</summary>
    public static int ForLevel(IGameDataService? data, SoldierType type, int level, bool enemy = false) =>
        Variant(type, data?.GetSoldierProp(type, level)?.skin ?? 0, enemy);
}
