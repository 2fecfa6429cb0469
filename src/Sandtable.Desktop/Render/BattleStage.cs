using System.Numerics;
using Sandtable.Engine;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;

namespace Sandtable.Desktop.Render;

/// <summary>
/// Puts armies on the table for the window to show when nothing else has: the home screen's show
/// fight (a never-dying hero against reviving archers) and a watched PVE level (the player's saved
/// army against that level's enemies). Both start fighting at once.
/// </summary>
internal static class BattleStage
{
    /// <summary>Formation offsets in thirds of a cell for groups of 1 to 9 soldiers.</summary>
    private static readonly Vector2[][] s_formations =
    [
        [new(0, 0)],
        [new(0, 0)],
        [new(-0.6f, 0), new(0.6f, 0)],
        [new(-1, 0), new(0, 0), new(1, 0)],
        [new(-0.6f, -0.6f), new(-0.6f, 0.6f), new(0.6f, 0.6f), new(0.6f, -0.6f)],
        [new(-1, -1), new(-1, 1), new(0, 0), new(1, 1), new(1, -1)],
        [new(-1, 0.6f), new(0, 0.6f), new(1, 0.6f), new(-1, -0.6f), new(0, -0.6f), new(1, -0.6f)],
        [new(0, 0), new(-1, 1), new(0, 1), new(1, 1), new(-1, -1), new(0, -1), new(1, -1)],
        [new(-1, 0), new(-1, 1), new(-1, -1), new(0, 1), new(0, -1), new(1, 0), new(1, 1), new(1, -1)],
        [new(-1, 0), new(-1, 1), new(-1, -1), new(0, 0), new(0, 1), new(0, -1), new(1, 0), new(1, 1), new(1, -1)],
    ];

    private static readonly Quaternion s_mine = Quaternion.Identity;
    private static readonly Quaternion s_theirs = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    public static Vector3 ShowLocalPos => new(0f, 0f, -5f);

    public static Vector3 ShowRemotePos => new(0f, 0f, 6f);

    /// <summary>A random hero at level 9 that cannot die, against ten reviving level-3 soldiers.</summary>
    public static void StartShow(LevelService service, IGameDataService data, Rng rng)
    {
        service.ClearUnits();
        int killCoin = data.GetLevelProp().killCoin;
        var hero = (SoldierType)rng.Range(11, (int)SoldierType.Num);
        if (data.GetSoldierProp(hero, 9) is { } heroProp)
            service.AddSoliderUnit(false, Vector3.One, heroProp, true, ShowLocalPos, s_mine, Vector3.Zero, killCoin).neverDead = true;
        SoldierType foe = hero == SoldierType.AiRenZhanShi ? SoldierType.JianShi : SoldierType.GongBing;
        if (data.GetSoldierProp(foe, 3) is { } foeProp)
        {
            for (int i = 0; i < 10; i++)
            {
                var offset = new Vector3(rng.Range(-5f, 5f), 0f, rng.Range(-5f, 5f));
                service.AddSoliderUnit(false, Vector3.One, foeProp, false, ShowRemotePos, s_theirs, offset, killCoin).autoRelive = true;
            }
        }
        service.BeginBattle(BattleType.Show);
    }

    /// <summary>The player's saved army on its grid against level <paramref name="level"/>'s enemies.</summary>
    public static void StartWatch(LevelService service, IGameDataService data, IUserDataService? user, FieldLayout layout, int level)
    {
        service.ClearUnits();
        int killCoin = data.GetLevelProp().killCoin;
        List<SoldierData> army = user?.GetMySoldierData() ?? new List<SoldierData>();
        foreach (SoldierData record in army)
        {
            if (record.slot >= 0 && record.slot < FieldLayout.SlotCount)
                PlaceGroup(service, data, layout, record.type, record.level, record.slot, true, 0);
        }
        foreach (SoldierData enemy in EnemyLayout(level))
            PlaceGroup(service, data, layout, enemy.type, enemy.level, enemy.slot, false, killCoin);
        service.BeginBattle(BattleType.PVE);
    }

    /// <summary>
    /// A stand-in for the stored level layouts: a seeded army that grows with the level, melee in
    /// the front rows, shooters and engines behind, heroes from level 10.
    /// </summary>
    public static List<SoldierData> EnemyLayout(int level)
    {
        level = Math.Max(1, level);
        var rng = new Rng(level * 7919 + 17);
        var result = new List<SoldierData>();
        int groups = Math.Min(FieldLayout.SlotCount - 5, 3 + level / 2);
        int soldierLevel = Math.Clamp(1 + level / 6, 1, 9);
        SoldierType[] front = [SoldierType.JianShi, SoldierType.DunBing, SoldierType.QiangBing, SoldierType.FuTouBing, SoldierType.QiBing];
        SoldierType[] back = [SoldierType.GongBing, SoldierType.NuBing, SoldierType.XiaoFaShi, SoldierType.TouShiChe, SoldierType.NuChe];
        var used = new bool[FieldLayout.SlotCount];
        for (int g = 0; g < groups; g++)
        {
            bool melee = g % 2 == 0;
            SoldierType type = melee ? front[rng.Range(0, front.Length)] : back[rng.Range(0, back.Length)];
            if (level >= 10 && g == groups - 1)
                type = (SoldierType)rng.Range(11, (int)SoldierType.Num);
            int firstRow = melee ? 0 : 2;
            int slot = -1;
            for (int tries = 0; tries < 50 && slot < 0; tries++)
            {
                int candidate = rng.Range(0, FieldLayout.XNum) + Math.Min(FieldLayout.ZNum - 1, firstRow + rng.Range(0, 3)) * FieldLayout.XNum;
                if (!used[candidate])
                    slot = candidate;
            }
            for (int s = 0; slot < 0 && s < used.Length; s++)
                if (!used[s])
                    slot = s;
            if (slot < 0)
                break;
            used[slot] = true;
            result.Add(new SoldierData(type, type > SoldierType.DunBing ? Math.Min(9, soldierLevel) : soldierLevel, slot));
        }
        return result;
    }

    private static void PlaceGroup(LevelService service, IGameDataService data, FieldLayout layout, SoldierType type, int level, int slot, bool local, int killCoin)
    {
        if (data.GetSoldierProp(type, level) is not { } prop)
            return;
        int num = Math.Clamp(prop.num, 1, 9);
        Vector3 centre = layout.CellCentre(slot, local);
        for (int i = 0; i < num; i++)
        {
            Vector2 f = s_formations[num][i] * (FieldLayout.Unit / 3f);
            service.AddSoliderUnit(false, Vector3.One, prop, local, centre, local ? s_mine : s_theirs, new Vector3(f.X, 0f, f.Y), killCoin);
        }
    }
}
