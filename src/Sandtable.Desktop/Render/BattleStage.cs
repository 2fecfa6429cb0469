using System.Numerics;
using Sandtable.Engine;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;

namespace Sandtable.Desktop.Render;

/// <summary>
/// A watched PVE level: the player's saved army against that level's stored enemies, fighting at
/// once. Placed as the army screen would place them, but without making the level the player's
/// own, so watching never changes the saved progress.
/// </summary>
internal static class BattleStage
{
    /// <summary>The player's saved army on its grid against level <paramref name="level"/>'s stored enemies.</summary>
    public static void StartWatch(LevelService service, IGameDataService data, IUserDataService? user, BattleZoneProp zone, int level)
    {
        service.ClearUnits();
        int killCoin = data.GetLevelProp().killCoin;
        List<SoldierData> army = user?.GetMySoldierData() ?? new List<SoldierData>();
        foreach (SoldierData record in army)
        {
            if (record.slot < 0 || record.slot >= zone.SlotCount || data.GetSoldierProp(record.type, record.level) is not { } prop)
                continue;
            int num = Math.Clamp(prop.num, 1, 9);
            for (int i = 0; i < num; i++)
                service.AddSoliderUnit(false, Vector3.One, prop, true, zone.GetUnitPos(record.slot, true), zone.GetInitRot(true),
                    zone.GetSubUnitOffset(i, num), 0);
        }
        IReadOnlyList<SoldierEntry> enemies = zone.levelDatabase?.LoadLevel(level) ?? Array.Empty<SoldierEntry>();
        foreach (SoldierEntry entry in enemies)
        {
            if (entry.type == SoldierType.None || data.GetSoldierProp(entry.type, entry.level) is not { } prop)
                continue;
            service.AddSoliderUnit(false, Vector3.One, prop, false, zone.GetLayoutPos(entry, false), zone.GetInitRot(false), Vector3.Zero, killCoin);
        }
        service.soldierRenderManager?.DoSoldierPop();
        service.BeginBattle(BattleType.PVE);
    }
}
