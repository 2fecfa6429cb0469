using System.Numerics;
using Sandtable.Engine;
using Sandtable.Engine.Crowd;
using Sandtable.Engine.Mvvm;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Shell;

namespace Sandtable.Bench;

/// <summary>
/// Headless battles for the runner and the step benchmark: a real level service, two equal mixed
/// armies drawn from the balance tables by a seed, the enemy a mirror image of the player's army.
/// </summary>
internal static class BenchArmies
{
    public const float Step = 1f / 30f;
    private const float Spacing = 1.4f;
    private const float Gap = 30f;

    /// <summary>A level service with both armies placed and the battle started.</summary>
    public static LevelService Start(int units, int seed, int threads)
    {
        Context.ResetAll();
        Log.Console = false;
        var gameData = new GameDataService();
        gameData.Init();
        Context.GetApplicationContext().Container.Register<IGameDataService>(gameData);
        var service = new LevelService(new CrowdSimulator { Threads = threads });
        service.Init();

        var rng = new Rng(seed);
        int perSide = units / 2;
        var army = new SoldierProp[perSide];
        for (int k = 0; k < perSide; k++)
        {
            var type = (SoldierType)rng.Range(1, (int)SoldierType.Num);
            army[k] = gameData.GetSoldierProp(type, rng.Range(1, 10))
                ?? throw new InvalidOperationException($"no table row for {type}");
        }
        // Ranged and siege units stand behind the melee ones, as players arrange them.
        Array.Sort(army, (a, b) => a.attackRange != b.attackRange ? a.attackRange.CompareTo(b.attackRange) : a.type.CompareTo(b.type));

        int columns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(perSide * 2f)));
        float width = (columns - 1) * Spacing;
        Quaternion towardsEnemy = Quaternion.Identity;
        Quaternion towardsPlayer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        for (int side = 0; side < 2; side++)
        {
            bool local = side == 0;
            for (int k = 0; k < perSide; k++)
            {
                float x = k % columns * Spacing - width / 2f;
                float z = Gap / 2f + k / columns * Spacing;
                var pos = new Vector3(x, 0f, local ? -z : z);
                service.AddSoliderUnit(false, Vector3.One, army[k], local, pos, local ? towardsEnemy : towardsPlayer, Vector3.Zero,
                    gameData.GetLevelProp().killCoin);
            }
        }
        service.BeginBattle(BattleType.PVE);
        return service;
    }

    /// <summary>FNV-1a 64 over every unit's position bits and hit points, in list order.</summary>
    public static ulong Hash(LevelService service)
    {
        ulong h = 14695981039346656037UL;
        List<SoldierUnit> units = service.GetSoldierUnits();
        for (int i = 0; i < units.Count; i++)
        {
            Vector3 p = units[i].soldierPos;
            h = Mix(h, (uint)BitConverter.SingleToInt32Bits(p.X));
            h = Mix(h, (uint)BitConverter.SingleToInt32Bits(p.Y));
            h = Mix(h, (uint)BitConverter.SingleToInt32Bits(p.Z));
            h = Mix(h, (uint)units[i].hp);
        }
        return h;
    }

    private static ulong Mix(ulong h, uint word)
    {
        for (int b = 0; b < 4; b++)
        {
            h ^= (word >> (8 * b)) & 0xFF;
            h *= 1099511628211UL;
        }
        return h;
    }
}
