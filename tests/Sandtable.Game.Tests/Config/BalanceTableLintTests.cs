/*
 * Loads the shipped balance tables through GameDataService and checks them against the rules of
 * the battle. The test method walks the types, and CheckTable takes the nine levels of one type in
 * rising order, handing each row to CheckAttackKind. All of them append to one shared problems
 * list, which is asserted once at the end, so a single run shows all the findings. CheckHeroes
 * compares types with each other and reads rows without null checks, so it runs only after the
 * table pass has found nothing.
 */
using Sandtable.Game.Config;

namespace Sandtable.Game.Tests.Config;

/// <summary>One pass over all shipped tables; every problem found is reported together.</summary>
public class BalanceTableLintTests
{
    // The effect templates that carry a missile kind fired by a normal attack.
    private static readonly HashSet<string> s_missiles =
        ["ProjectileGong", "ProjectileNu", "ProjectileNuChe", "ProjectileTouShiChe", "ProjectileShanDian"];

    // Missiles whose damage is splashDamage x attack over an area or a strip.
    private static readonly HashSet<string> s_areaMissiles = ["ProjectileNuChe", "ProjectileTouShiChe"];

    /// <summary>
    /// A table must hold exactly this many rows: levels 1 to 9 must answer and level 10 must give
    /// null.
    /// </summary>
    private const int MaxLevel = 9;

    /// <summary>
    /// Fighting strength of the whole group. attackSpeed divides, so a larger value means a weaker
    /// row: 4 soldiers with hp 100, attack 10 and attackSpeed 2 give 2000. The cast keeps the
    /// product in double, so large hp and attack values can't overflow an integer.
    /// </summary>
    private static double Strength(SoldierProp p) => p.num * (double)p.hp * p.attack / p.attackSpeed;

    [Fact]
    public void ShippedTablesAreCompleteAndBalanced()
    {
        // A fresh, empty folder holds no override files, so the tables checked are the built-in
        // ones.
        string dataFolder = Path.Combine(Path.GetTempPath(), "sandtable-lint-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataFolder);
        var service = new GameDataService(dataFolder);
        service.Init();
        Directory.Delete(dataFolder, true);

        var problems = new List<string>();
        for (var type = SoldierType.JianShi; type < SoldierType.Num; type++)
            CheckTable(service, type, problems);
        // A missing row would make CheckHeroes fail on null instead of reporting, hence the gate.
        if (problems.Count == 0)
            CheckHeroes(service, problems);

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static void CheckTable(GameDataService service, SoldierType type, List<string> problems)
    {
        // Relies on the enum order: soldiers run up to DunBing and heroes follow it.
        bool hero = type > SoldierType.DunBing;
        if (service.GetSoldierProp(type, MaxLevel + 1) != null)
            problems.Add($"{type}: more than {MaxLevel} rows");
        SoldierProp? previous = null;
        for (int level = 1; level <= MaxLevel; level++)
        {
            var p = service.GetSoldierProp(type, level);
            string at = $"{type} level {level}";
            if (p == null)
            {
                problems.Add($"{at}: missing row");
                // Later rows have nothing to be compared with, so the first gap ends this table
                // with one message.
                return;
            }
            if (p.level != level)
                problems.Add($"{at}: row says level {p.level}");
            if (p.num < 1 || p.num > 9)
                problems.Add($"{at}: num {p.num} has no formation");
            if (hero && p.num != 1)
                problems.Add($"{at}: a hero stands alone, num {p.num}");
            // Integer division gives a new skin every third level: 1 to 3 use skin 0, 4 to 6 skin
            // 1, 7 to 9 skin 2.
            if (p.skin != (level - 1) / 3)
                problems.Add($"{at}: skin {p.skin}");
            if (p.attackSpeed <= 0 || p.runSpeed <= 0 || p.radius <= 0 || p.height <= 0 || p.attackRange <= 0)
                problems.Add($"{at}: speeds, sizes and range must be positive");
            // Stricter than the loader, which corrects 1.5 to 1 and keeps it; a value of exactly 1
            // is still reported here.
            if (p.attackTriggerPercent <= 0 || p.attackTriggerPercent >= 1)
                problems.Add($"{at}: attackTriggerPercent {p.attackTriggerPercent} outside the clip");
            CheckAttackKind(p, at, problems);

            if (previous != null)
            {
                if (p.hp <= previous.hp || p.attack <= previous.attack)
                    problems.Add($"{at}: hp and attack must rise with level");
                if (p.num < previous.num)
                    problems.Add($"{at}: fewer soldiers than the level below");
                // Raising hp and attack by 1.4 each gives 1.96 and passes; raising both by 1.2
                // gives only 1.44 and is reported.
                double ratio = Strength(p) / Strength(previous);
                if (ratio < 1.6 || ratio > 2.6)
                    problems.Add($"{at}: merge strength ratio {ratio:F2} outside 1.6..2.6");
                if (p.projectile != previous.projectile || p.skill != previous.skill || p.buffer != previous.buffer || p.findTargetType != previous.findTargetType)
                    problems.Add($"{at}: a type keeps its missile, skill, buffer and targeting at every level");
            }
            previous = p;
        }
    }

    private static void CheckAttackKind(SoldierProp p, string at, List<string> problems)
    {
        bool melee = p.attackRange <= 3;
        if (melee && p.projectile != "")
            problems.Add($"{at}: melee row fires {p.projectile}");
        // An empty projectile is not in the set either, so a ranged row without a missile is
        // caught here too.
        if (!melee && !s_missiles.Contains(p.projectile))
            problems.Add($"{at}: ranged row fires unknown missile '{p.projectile}'");
        bool area = s_areaMissiles.Contains(p.projectile) || p.skill != SoldierSkill.None || p.buffer != SoldierBuffer.None;
        // The cast cuts off the fraction, so splashDamage 0.05 with attack 10 gives 0.5, which
        // becomes 0 and is reported.
        if (area && (int)(p.splashDamage * p.attack) <= 0)
            problems.Add($"{at}: area or skill damage rounds to nothing");
        bool needsRadius = s_areaMissiles.Contains(p.projectile) || p.buffer != SoldierBuffer.None
            || p.skill is SoldierSkill.YunShi or SoldierSkill.ShanXingGuangJian or SoldierSkill.LeiTingZhengJi or SoldierSkill.HuoJianDan;
        if (needsRadius && p.splashRadius <= 0)
            problems.Add($"{at}: area attack without splashRadius");
        if (p.skill != SoldierSkill.None && p.skillCD <= 0)
            problems.Add($"{at}: skill without cooldown");
        bool charges = p.buffer != SoldierBuffer.None;
        // Comparing the two flags catches both mistakes: a charger that seeks something else, and
        // a row without a buffer that seeks the farthest.
        if (charges != (p.findTargetType == SoldierFindTargetType.Farest))
            problems.Add($"{at}: chargers, and only they, seek the farthest enemy");
        bool hero = p.type > SoldierType.DunBing;
        // True for a hero without a skill and for a soldier with one.
        if (hero == (p.skill == SoldierSkill.None))
            problems.Add($"{at}: heroes, and only they, carry a skill");
    }

    private static void CheckHeroes(GameDataService service, List<string> problems)
    {
        for (int level = 1; level <= MaxLevel; level++)
        {
            double soldiers = 0;
            for (var type = SoldierType.JianShi; type <= SoldierType.DunBing; type++)
                soldiers += Strength(service.GetSoldierProp(type, level)!);
            // The divisor is the number of types the loop above adds up, so it must change if the
            // range from JianShi to DunBing does.
            double mean = soldiers / 10;
            for (var hero = SoldierType.JingYingHuoFaShi; hero <= SoldierType.JingYingQiBing; hero++)
            {
                double ratio = Strength(service.GetSoldierProp(hero, level)!) / mean;
                // With a soldier mean of 1000, a hero of 2000 passes and one of 1990 is reported.
                if (ratio < 2.0)
                    problems.Add($"{hero} level {level}: only {ratio:F2} times an average soldier group");
            }
        }
    }
}
