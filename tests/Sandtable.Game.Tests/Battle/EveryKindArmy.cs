using System.Numerics;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Shell;

namespace Sandtable.Game.Tests.Battle;

/// <summary>Every soldier type twice per side at level 5, mirrored across the middle: every missile, skill and charge comes up.</summary>
internal static class EveryKindArmy
{
    public static void Start(LevelService service, IGameDataService tables)
    {
        for (int side = 0; side < 2; side++)
        {
            bool local = side == 0;
            int k = 0;
            for (var type = SoldierType.JianShi; type < SoldierType.Num; type++)
            {
                SoldierProp prop = tables.GetSoldierProp(type, 5)!;
                for (int copy = 0; copy < 2; copy++, k++)
                {
                    float x = k % 10 * 1.6f - 7.2f;
                    float z = 10f + k / 10 * 1.6f + (prop.attackRange > 4 ? 4f : 0f);
                    var pos = new Vector3(x, 0f, local ? -z : z);
                    SoldierUnit unit = service.AddSoliderUnit(false, Vector3.One, prop, local, pos, Quaternion.Identity, Vector3.Zero, 1);
                    // The elite riders charge into the back line and fall before their rockets are ready;
                    // the player's pair holds out so the rockets are seen too.
                    unit.neverDead = local && type == SoldierType.JingYingQiBing;
                }
            }
        }
        service.BeginBattle(BattleType.PVE);
    }
}
