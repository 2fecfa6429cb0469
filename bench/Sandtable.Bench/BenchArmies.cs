using System.Numerics;
using Sandtable.Engine;
using Sandtable.Engine.Mvvm;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Render;
using Sandtable.Game.Shell;

namespace Sandtable.Bench;

/// <summary>
/// Headless battles for the runner and the step benchmark: a real level service, two equal mixed
/// armies drawn from the balance tables by a seed, the enemy a mirror image of the player's army.
/// </summary>
internal static class BenchArmies
{
    /// <summary>One simulation step: the runner's battles advance on the game's own fixed clock.</summary>
    public const float Dt = LevelService.SimulationStep;
    private const float Spacing = 1.4f;
    private const float Gap = 30f;

    /// <summary>
    /// The game's scene, headless, on a scratch folder: a crowd of that thread count and effect
    /// pools that keep as many idle copies as there are units (the game's pools are sized for
    /// battles of a hundred units or so), so a big battle stops making missiles once they are full.
    /// </summary>
    public static BenchGame CreateGame(int threads, int units, int seed = 1, IInstancedRenderer? renderer = null, ISoldierLooks? looks = null)
    {
        Log.Console = false;
        VFXDatabase data = VFXDatabase.CreateDefault();
        for (int i = 0; i < data.entries.Count; i++)
            data.entries[i].poolSize = Math.Max(data.entries[i].poolSize, units);
        string folder = Path.Combine(Path.GetTempPath(), "sandtable-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var scene = new GameScene(new GamePlatform
        {
            DataFolder = folder,
            Seed = seed,
            CrowdThreads = threads,
            Effects = data,
            Renderer = renderer,
            Looks = looks,
        });
        return new BenchGame(scene, folder);
    }

    /// <summary>Places two equal mixed armies drawn by the seed and starts the battle.</summary>
    public static void Start(LevelService service, int units, int seed)
    {
        IGameDataService gameData = Context.GetApplicationContext().GetContainer().Require<IGameDataService>();
        service.ClearUnits();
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
        int killCoin = gameData.GetLevelProp().killCoin;
        for (int side = 0; side < 2; side++)
        {
            bool local = side == 0;
            for (int k = 0; k < perSide; k++)
            {
                float x = k % columns * Spacing - width / 2f;
                float z = Gap / 2f + k / columns * Spacing;
                var pos = new Vector3(x, 0f, local ? -z : z);
                service.AddSoliderUnit(false, Vector3.One, army[k], local, pos, local ? towardsEnemy : towardsPlayer, Vector3.Zero, killCoin);
            }
        }
        service.BeginBattle(BattleType.PVE);
    }

    /// <summary>One simulation step as the game runs it: the units, then missiles and effects.</summary>
    public static void Step(LevelService service) => service.Update(Dt);
}
