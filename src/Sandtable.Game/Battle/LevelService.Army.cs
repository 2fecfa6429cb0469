using System.Numerics;
using Sandtable.Engine.Input;
using Sandtable.Engine.Pooling;
using Sandtable.Game.Config;
using Sandtable.Game.Player;

namespace Sandtable.Game.Battle;

// The player's army on the grid: one drag group per occupied cell, the drop rule and the
// automatic merge. The player data's records are the truth; the groups are handles on them.
public sealed partial class LevelService
{
    public const int GroupPoolSize = 16;
    public const int GroupPoolMaxSize = 64;

    /// <summary>
    /// Groups at this level no longer merge, so two of level 8 make the last possible step.
    /// </summary>
    private const int MaxLevel = 9;

    private ObjectPool<DragGroup>? m_pool;
    private DragObjectFactory? m_factory;
    /// <summary>
    /// Cell to group. An emptied cell keeps its key with a null value, so a key alone does not mean
    /// the cell is taken.
    /// </summary>
    private readonly Dictionary<int, DragGroup?> m_dragGroupDic = new();
    /// <summary>
    /// The order matters: AutoMergedAll pairs groups by it, and so it decides which cells keep the
    /// merged ones.
    /// </summary>
    private readonly List<DragGroup> m_activeDragGroup = new();
    private readonly WorldSelection m_selection = new();
    private TouchDownSwitch? m_touchDown;

    /// <summary>The battlefield everything is placed on.</summary>
    public BattleZoneProp? battleZone => m_components.zone;

    /// <summary>Touch selection of the grid groups.</summary>
    public WorldSelection selection => m_selection;

    /// <summary>
    /// The battlefield's touch-down switch in front of the group selection; the host routes world
    /// touches to it and the army screen switches it on while it is shown.
    /// </summary>
    public TouchDownSwitch touchDown => m_touchDown ??= new TouchDownSwitch(m_selection) { Enabled = false };

    /// <summary>Live groups in creation order.</summary>
    public IReadOnlyList<DragGroup> activeDragGroups => m_activeDragGroup;

    /// <summary>The live group in a cell, or null.</summary>
    public DragGroup? GetDragGroup(int slot) => m_dragGroupDic.GetValueOrDefault(slot);

    /// <summary>
    /// Checks the value as well as the key, since removal writes null instead of deleting the
    /// entry.
    /// </summary>
    public bool HaveUnitInSlot(int slot) => m_dragGroupDic.TryGetValue(slot, out DragGroup? group) && group != null;

    /// <summary>
    /// A temporary soldier gets a group but no record. A negative slot does the reverse: the record
    /// is stored, unless temporary, and nothing is placed on the grid.
    /// </summary>
    public void AddSoldierInLevel(SoldierData soldierData, bool tmp, float delayShowTime)
    {
        ArgumentNullException.ThrowIfNull(soldierData);
        if (!tmp)
            UserData()?.AddMySoldierData(soldierData);
        if (soldierData.slot >= 0)
            AddDragGroup(soldierData, false, true, delayShowTime, tmp);
    }

    /// <summary>
    /// Lowest free cell, or -1 when the grid is full. Both sources are asked because they can
    /// differ: a temporary group has no record, and a record refused by AddDragGroup has no group.
    /// Without a battlefield 35 cells are assumed.
    /// </summary>
    public int GetEmptySlot()
    {
        int count = battleZone?.SlotCount ?? 35;
        IUserDataService? user = UserData();
        for (int s = 0; s < count; s++)
        {
            if ((user == null || user.IsSlotEmpty(s)) && !HaveUnitInSlot(s))
                return s;
        }
        return -1;
    }

    // The player's groups stand on the grid (from a level's set-up until the grid is cleared).
    private bool m_gridUp;

    private bool InGrid(int slot) => slot >= 0 && slot < (battleZone?.SlotCount ?? 35);

    /// <summary>
    /// Records that found their cell taken or off the grid (an older game could save two on one
    /// cell): each moves to a free cell, else to the cards, else stays as it is; never dropped.
    /// </summary>
    private void Rehome(IUserDataService user, List<SoldierData> homeless)
    {
        foreach (SoldierData record in homeless)
        {
            int was = record.slot;
            int free = GetEmptySlot();
            if (free >= 0)
            {
                user.UpdateSlot(record, free);
                AddDragGroup(record, false, false, 0f, false);
                Sandtable.Engine.Log.Warning($"Army record {record} found cell {was} taken; moved to cell {free}");
            }
            else if (user.GetUserData().soldiersCard.list.Count < SoldierDataList.MaxCount)
            {
                user.RemoveMySoldierData(record);
                record.slot = -1;
                user.AddMySoldierData(record);
                Sandtable.Engine.Log.Warning($"Army record {record} found cell {was} taken and the grid full; moved to the cards");
            }
        }
        user.Save(false);
    }

    /// <summary>
    /// A soldier won outside the grid (a box, a shop, the pass): it takes a free cell, or goes to
    /// the cards when the grid is full, and stands on the grid at once while the grid is up.
    /// </summary>
    public void JoinArmy(SoldierData soldier)
    {
        ArgumentNullException.ThrowIfNull(soldier);
        IUserDataService? user = UserData();
        if (soldier.slot < 0 || !InGrid(soldier.slot) || HaveUnitInSlot(soldier.slot) || user?.IsSlotEmpty(soldier.slot) == false)
            soldier.slot = GetEmptySlot();
        user?.AddMySoldierData(soldier);
        if (soldier.slot >= 0 && m_gridUp)
            AddDragGroup(soldier, false, true, 0f, false);
    }

    public void ClearDragUnit()
    {
        for (int i = 0; i < m_activeDragGroup.Count; i++)
        {
            DragGroup group = m_activeDragGroup[i];
            if (group.isSelected)
                group.ClearSelection();
            group.ShowMergeTips(false);
            m_pool?.Release(group);
        }
        m_activeDragGroup.Clear();
        m_dragGroupDic.Clear();
        m_gridUp = false;
    }

    /// <summary>
    /// Makes a single pass: the buckets are filled before anything merges, so groups created here
    /// are not paired again until the next call.
    /// </summary>
    public void AutoMergedAll()
    {
        IUserDataService? user = UserData();
        // Buckets by type, then level, in the order first met; each keeps creation order.
        var buckets = new List<List<DragGroup>>();
        for (int i = 0; i < m_activeDragGroup.Count; i++)
        {
            DragGroup group = m_activeDragGroup[i];
            if (group.level >= MaxLevel || group.tmp)
                continue;
            List<DragGroup>? bucket = null;
            for (int b = 0; b < buckets.Count; b++)
            {
                if (buckets[b][0].type == group.type && buckets[b][0].level == group.level)
                {
                    bucket = buckets[b];
                    break;
                }
            }
            if (bucket == null)
            {
                bucket = new List<DragGroup>();
                buckets.Add(bucket);
            }
            bucket.Add(group);
        }
        // Types in the order first met, levels within a type likewise.
        var ordered = new List<List<DragGroup>>(buckets.Count);
        // Brings buckets of one type together: A1, B1, A2 becomes A1, A2, B1.
        var typesSeen = new List<SoldierType>();
        for (int b = 0; b < buckets.Count; b++)
        {
            if (!typesSeen.Contains(buckets[b][0].type))
                typesSeen.Add(buckets[b][0].type);
        }
        for (int t = 0; t < typesSeen.Count; t++)
        {
            for (int b = 0; b < buckets.Count; b++)
            {
                if (buckets[b][0].type == typesSeen[t])
                    ordered.Add(buckets[b]);
            }
        }

        for (int b = 0; b < ordered.Count; b++)
        {
            List<DragGroup> bucket = ordered[b];
            // Five equal groups give m = 2: the first four are removed, the cells of the first two
            // receive groups one level higher, and the fifth stays as it is.
            int m = bucket.Count / 2;
            for (int i = 0; i < 2 * m; i++)
            {
                DragGroup group = bucket[i];
                // Copied before the removal, because the group then returns to the pool and
                // AddDragGroup may hand out the same object again.
                int cell = group.slot;
                SoldierType type = group.type;
                int level = group.level;
                if (group.soldierData != null)
                    user?.RemoveMySoldierData(group.soldierData);
                RemoveDragGroup(group);
                if (i < m)
                {
                    SoldierData merged = user?.AddMySoldierData(type, level + 1, cell) ?? new SoldierData(type, level + 1, cell);
                    AddDragGroup(merged, true, true, 0f, false);
                }
            }
        }
    }

    /// <summary>
    /// Does nothing if the cell is already held, so callers that replace a group must remove the
    /// old one first. The refusals all come before the pool is touched, so a refused record leaves
    /// no half-made group behind.
    /// </summary>
    public void AddDragGroup(SoldierData soldierData, bool merged, bool bounceAnim, float delayShowTime, bool tmp)
    {
        if (soldierData == null || HaveUnitInSlot(soldierData.slot))
            return;
        BattleZoneProp? zone = Zone("a grid group");
        if (zone == null)
            return;
        if (soldierData.slot < 0 || soldierData.slot >= zone.SlotCount)
        {
            // A damaged record: keep it in the army untouched rather than stand it off the grid.
            Sandtable.Engine.Log.Warning($"Army record {soldierData} is outside the grid; it gets no group");
            return;
        }
        // This check is skipped while no game data service has been looked up.
        if (m_gameDataService != null && m_gameDataService.GetSoldierProp(soldierData.type, soldierData.level) == null)
        {
            // A record the tables know nothing of would stand as an invisible group holding its cell.
            Sandtable.Engine.Log.Warning($"Army record {soldierData} has no soldier table row; it gets no group");
            return;
        }
        DragGroup group = Pool(zone).Get();
        group.Init(soldierData, bounceAnim, tmp, zone.GetUnitPos(soldierData.slot, true), zone.GetInitRot(true), zone.unit, delayShowTime);
        group.node.Active = true;
        m_activeDragGroup.Add(group);
        m_dragGroupDic[soldierData.slot] = group;
        if (merged)
            group.Merged();
    }

    public void RemoveDragGroup(DragGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        // Only a group still in the list is released, so a second call cannot put it in the pool
        // twice.
        if (m_activeDragGroup.Remove(group))
        {
            group.node.Active = false;
            group.Destory();
            m_pool?.Release(group);
        }
        m_dragGroupDic[group.slot] = null;
    }

    /// <summary>
    /// Settles a drop by the cell under the group, s, against the cell it came from, s0. A group
    /// dragged from 3 to 7 moves if 7 is empty, merges into 7 if type and level match, and
    /// otherwise trades places.
    /// </summary>
    public void UpdateDragGroup(DragGroup group)
    {
        BattleZoneProp? zone = Zone("a drop");
        if (zone == null)
            return;
        IUserDataService? user = UserData();
        int s = zone.GetUnitSlot(group.node.WorldPosition, true);
        int s0 = group.slot;
        DragGroup? other = GetDragGroup(s);

        if (other == null || other == group)
        {
            // Also runs when the group lands on its own cell; the write at the end then restores
            // the entry, so that write must stay last.
            m_dragGroupDic[s0] = null;
        }
        else if (other.type == group.type && other.level == group.level && group.level != MaxLevel && !group.tmp && !other.tmp)
        {
            SoldierType type = group.type;
            int level = group.level;
            if (other.soldierData != null)
                user?.RemoveMySoldierData(other.soldierData);
            if (group.soldierData != null)
                user?.RemoveMySoldierData(group.soldierData);
            // Both cells are freed first, or AddDragGroup would refuse s. The early return keeps
            // the code below from placing a group that has already been released.
            RemoveDragGroup(other);
            RemoveDragGroup(group);
            SoldierData merged = user?.AddMySoldierData(type, level + 1, s) ?? new SoldierData(type, level + 1, s);
            AddDragGroup(merged, true, true, 0f, false);
            return;
        }
        else
        {
            // The swap sends the other group to s0; the shared steps below then put the dragged
            // one in s.
            other.node.WorldPosition = zone.GetUnitPos(s0, true);
            other.UpdateSlot(s0);
            m_dragGroupDic[s0] = other;
        }

        group.node.WorldPosition = zone.GetUnitPos(s, true);
        group.UpdateSlot(s);
        m_dragGroupDic[s] = group;
        user?.Save(false);
    }

    /// <summary>One frame of every live group.</summary>
    private void UpdateDragGroups()
    {
        for (int i = 0; i < m_activeDragGroup.Count; i++)
            m_activeDragGroup[i].Update();
    }

    private ObjectPool<DragGroup> Pool(BattleZoneProp zone)
    {
        // Built on first use, as the factory needs the battlefield's drag unit and node. Later
        // calls return the same pool, whatever zone they pass.
        if (m_pool == null)
        {
            m_factory = new DragObjectFactory(zone.dragUnit, zone.node, this, m_selection);
            m_pool = new ObjectPool<DragGroup>(m_factory.Create, GroupPoolSize, GroupPoolMaxSize, null, m_factory.Reset);
        }
        return m_pool;
    }
}
