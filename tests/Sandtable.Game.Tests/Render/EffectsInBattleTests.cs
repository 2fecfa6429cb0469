using System.Numerics;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Render;
using Sandtable.Game.Shell;
using Sandtable.Game.Tests.Battle;

namespace Sandtable.Game.Tests.Render;

/// <summary>A whole battle of the shipped soldiers: every missile, skill and charge shows up through the effect pool.</summary>
public sealed class EffectsInBattleTests : IDisposable
{
    private const float Step = LevelService.SimulationStep;

    private readonly LevelServiceKit m_kit = new();

    private LevelService Service => m_kit.Service;

    private VFXObjectPool Pool => m_kit.Scene.Effects;

    private IGameDataService Tables => m_kit.GameData;

    public void Dispose() => m_kit.Dispose();

    /// <summary>Every soldier type twice per side, mirrored across the middle; steps until the battle ends.</summary>
    private HashSet<string> Fight()
    {
        for (int side = 0; side < 2; side++)
        {
            bool local = side == 0;
            int k = 0;
            for (var type = SoldierType.JianShi; type < SoldierType.Num; type++)
            {
                SoldierProp prop = Tables.GetSoldierProp(type, 5)!;
                for (int copy = 0; copy < 2; copy++, k++)
                {
                    float x = k % 10 * 1.6f - 7.2f;
                    float z = 10f + k / 10 * 1.6f + (prop.attackRange > 4 ? 4f : 0f);
                    var pos = new Vector3(x, 0f, local ? -z : z);
                    SoldierUnit unit = Service.AddSoliderUnit(false, Vector3.One, prop, local, pos, Quaternion.Identity, Vector3.Zero, 1);
                    // The elite riders charge into the back line and fall before their rockets are ready;
                    // the player's pair holds out so the rockets are seen too.
                    unit.neverDead = local && type == SoldierType.JingYingQiBing;
                }
            }
        }
        Service.BeginBattle(BattleType.PVE);

        var seen = new HashSet<string>();
        for (int i = 0; i < 60 * 300 && !Service.IsBattleOver(); i++)
        {
            Service.Update(Step);
            foreach (VFXObject obj in Pool.liveObjects)
            {
                if (obj.Active)
                    seen.Add(obj.Name);
            }
        }
        Assert.True(Service.IsBattleOver(), "the battle never ended");
        // Whatever was in the air when it ended comes down and goes back.
        for (int i = 0; i < 60 * 5; i++)
            Service.Update(Step);
        return seen;
    }

    [Fact]
    public void Every_missile_skill_and_charge_is_seen_and_all_go_back_after_the_battle()
    {
        HashSet<string> seen = Fight();

        string[] expected =
        [
            "ProjectileGong", "ProjectileNu", "ProjectileNuChe", "ProjectileTouShiChe", "ProjectileShanDian",
            "YunShi", "ShanDian", "ShanXingGuangJian", "LeiTingZhengJi", "RedHuoJianBing", "ChongFeng", "JingYingChongFeng",
        ];
        var missing = new List<string>();
        foreach (string name in expected)
        {
            if (!seen.Contains(name))
                missing.Add(name);
        }
        Assert.True(missing.Count == 0, "never seen: " + string.Join(", ", missing));
        Assert.Empty(Pool.liveObjects);
    }
}
