/*
 * Walks a balance table field by field, hands each value to a small range or enum helper and
 * writes the answer back into the same object. The helpers return a good value untouched and send
 * a bad one through Fix, which logs it, adds one to the caller's counter and returns the
 * replacement. Nothing is kept between calls, so a second run over corrected rows changes nothing
 * and returns 0.
 */
using Sandtable.Engine;

namespace Sandtable.Game.Config;

/// <summary>
/// Keeps hand-edited balance tables inside what the battle can live with: a speed of 0, a
/// negative range or an unknown skill would give a battle that never ends or a unit that never
/// acts. Each impossible value is brought to the nearest possible one, with a warning naming the
/// file, the row and the field.
/// </summary>
public static class TableCheck
{
    public const float MinRunSpeed = 0.1f;
    public const float MinAttackSpeed = 0.05f;
    public const float MinRadius = 0.05f;
    public const int MinAttackRange = 1;

    /// <summary>Corrects every row of a soldier table in place; returns how many values were changed.</summary>
    public static int CheckSoldierRows(IReadOnlyList<SoldierProp> rows, string source)
    {
        int fixes = 0;
        for (int i = 0; i < rows.Count; i++)
        {
            SoldierProp p = rows[i];
            // Warnings count rows from 1, so index 0 is reported as row 1; in a SoldierPropList
            // that number is also the level.
            var at = new Where(source, i + 1);
            p.hp = AtLeast(p.hp, 1, at, nameof(p.hp), ref fixes);
            p.attack = AtLeast(p.attack, 0, at, nameof(p.attack), ref fixes);
            p.attackRange = AtLeast(p.attackRange, MinAttackRange, at, nameof(p.attackRange), ref fixes);
            p.splashRadius = AtLeast(p.splashRadius, 0f, at, nameof(p.splashRadius), ref fixes);
            p.splashDamage = AtLeast(p.splashDamage, 0f, at, nameof(p.splashDamage), ref fixes);
            p.attackSpeed = AtLeast(p.attackSpeed, MinAttackSpeed, at, nameof(p.attackSpeed), ref fixes);
            p.runSpeed = AtLeast(p.runSpeed, MinRunSpeed, at, nameof(p.runSpeed), ref fixes);
            p.radius = AtLeast(p.radius, MinRadius, at, nameof(p.radius), ref fixes);
            p.height = AtLeast(p.height, 0f, at, nameof(p.height), ref fixes);
            // Limited at both ends: 0 becomes 1 and 12 becomes 9.
            p.num = Within(p.num, 1, 9, at, nameof(p.num), ref fixes);
            p.skin = AtLeast(p.skin, 0, at, nameof(p.skin), ref fixes);
            p.skillCD = AtLeast(p.skillCD, 0f, at, nameof(p.skillCD), ref fixes);
            p.attackTriggerPercent = Within(p.attackTriggerPercent, 0f, 1f, at, nameof(p.attackTriggerPercent), ref fixes);
            // An undefined enum number has no meaningful nearest value, so these three fields fall
            // back to a fixed member instead of being clamped.
            p.findTargetType = Known(p.findTargetType, SoldierFindTargetType.Nearest, at, nameof(p.findTargetType), ref fixes);
            p.skill = Known(p.skill, SoldierSkill.None, at, nameof(p.skill), ref fixes);
            p.buffer = Known(p.buffer, SoldierBuffer.None, at, nameof(p.buffer), ref fixes);
        }
        return fixes;
    }

    /// <summary>Corrects the economy row in place; returns how many values were changed.</summary>
    public static int CheckLevelProp(LevelProp p, string source)
    {
        int fixes = 0;
        var at = new Where(source, 1);
        p.killCoin = AtLeast(p.killCoin, 0, at, nameof(p.killCoin), ref fixes);
        p.winCoin = AtLeast(p.winCoin, 0, at, nameof(p.winCoin), ref fixes);
        p.loseCoin = AtLeast(p.loseCoin, 0, at, nameof(p.loseCoin), ref fixes);
        p.winGem = AtLeast(p.winGem, 0, at, nameof(p.winGem), ref fixes);
        p.strength1000 = AtLeast(p.strength1000, 0, at, nameof(p.strength1000), ref fixes);
        p.chouBingCoin = AtLeast(p.chouBingCoin, 0, at, nameof(p.chouBingCoin), ref fixes);
        return fixes;
    }

    private readonly record struct Where(string Source, int Row);

    private static int AtLeast(int value, int least, Where at, string field, ref int fixes) =>
        value >= least ? value : Fix(value, least, at, field, ref fixes);

    private static int Within(int value, int least, int most, Where at, string field, ref int fixes) =>
        value >= least && value <= most ? value : Fix(value, Math.Clamp(value, least, most), at, field, ref fixes);

    /// <summary>
    /// NaN and negative infinity fail the comparison and become the minimum. Positive infinity
    /// passes it but is not finite, so it becomes float.MaxValue; finite values have no upper
    /// limit.
    /// </summary>
    private static float AtLeast(float value, float least, Where at, string field, ref int fixes) =>
        value >= least && float.IsFinite(value) ? value : Fix(value, float.IsPositiveInfinity(value) ? float.MaxValue : least, at, field, ref fixes);

    /// <summary>
    /// NaN needs its own case because Math.Clamp would hand it back unchanged. An infinity goes to
    /// the end on its side, so with a range of 0 to 1 positive infinity becomes 1.
    /// </summary>
    private static float Within(float value, float least, float most, Where at, string field, ref int fixes) =>
        value >= least && value <= most ? value : Fix(value, float.IsNaN(value) ? least : Math.Clamp(value, least, most), at, field, ref fixes);

    /// <summary>
    /// Only named members pass: SoldierSkill 6 has no name, so it becomes None.
    /// </summary>
    private static T Known<T>(T value, T fallback, Where at, string field, ref int fixes) where T : struct, Enum =>
        Enum.IsDefined(value) ? value : Fix(value, fallback, at, field, ref fixes);

    /// <summary>
    /// Counting and logging happen together here, so the total a check returns equals the number of
    /// warnings it wrote.
    /// </summary>
    private static T Fix<T>(T value, T corrected, Where at, string field, ref int fixes)
    {
        fixes++;
        Log.Warning($"Balance table {at.Source}, row {at.Row}: {field} {value} is impossible; using {corrected}");
        return corrected;
    }
}
