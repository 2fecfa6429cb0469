using System.Numerics;
using Sandtable.Engine;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;

namespace Sandtable.Desktop.Render;

/// <summary>
/// Puts armies on the table for the window to show when nothing else has: the home screen's show
/// fight (a never-dying hero against reviving soldiers) and a watched PVE level (the player's
/// saved army against that level's stored enemies). Both start fighting at once.
/// </summary>
internal static class BattleStage
{
    /// <summary>A random hero at level 9 that cannot die, against ten reviving level-3 soldiers.</summary>
    public static void StartShow(LevelService service, IGameDataService data, BattleZoneProp zone, Rng rng)
    {
        service.ClearUnits();
        int killCoin = data.GetLevelProp().killCoin;
        Vector3 heroPos = zone.showLocalPos?.WorldPosition ?? Vector3.Zero;
        Vector3 foesPos = zone.showRemotePos?.WorldPosition ?? Vector3.Zero;
        Quaternion heroRot = zone.showLocalPos?.WorldRotation ?? zone.GetInitRot(true);
        Quaternion foesRot = zone.showRemotePos?.WorldRotation ?? zone.GetInitRot(false);
        var hero = (SoldierType)rng.Range(11, (int)SoldierType.Num);
        if (data.GetSoldierProp(hero, 9) is { } heroProp)
            service.AddSoliderUnit(false, Vector3.One, heroProp, true, heroPos, heroRot, Vector3.Zero, killCoin).neverDead = true;
        SoldierType foe = hero == SoldierType.AiRenZhanShi ? SoldierType.JianShi : SoldierType.GongBing;
        if (data.GetSoldierProp(foe, 3) is { } foeProp)
        {
            for (int i = 0; i < 10; i++)
            {
                var offset = new Vector3(rng.Range(-5f, 5f), 0f, rng.Range(-5f, 5f));
                service.AddSoliderUnit(false, Vector3.One, foeProp, false, foesPos, foesRot, offset, killCoin).autoRelive = true;
            }
        }
        service.BeginBattle(BattleType.Show);
    }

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
        service.BeginBattle(BattleType.PVE);
    }
}
