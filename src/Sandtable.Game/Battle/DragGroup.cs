using System.Numerics;
using Sandtable.Engine.Input;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Scene;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Render;
using Sandtable.Game.Shell;
namespace Sandtable.Game.Battle;

/// <summary>
/// One grid cell's group of equal soldiers on the army screen. A touch selects it, the finger
/// drags it along the battlefield's drag plane, and letting go drops it: the level service then
/// moves, swaps or merges it. While one group is selected every group it could merge with shows
/// a merge tip. Pooled: the object is built once and set up again by <see cref="Init"/>.
/// </summary>
public sealed class DragGroup
{
    /// <summary>How far a selected group must travel before its release counts as a drop.</summary>
    public const float MoveThreshold = 0.5f;

    private static readonly Vector3 s_selectedLift = new(0f, 1f, 0f);

    public int level;
    public int slot;
    public SoldierType type;
    public SoldierData? soldierData;
    public bool tmp;

    private readonly Selectable m_selectable;
    private readonly DragTranslate m_dragTranslate;
    private readonly WorldSelection? m_selection;
    private readonly DragPlane m_dragPlane = new();
    private Vector3 m_selectedOffset;
    private readonly List<SoldierUnit> m_soliders = new(9);
    private bool m_onSelected;
    private bool m_reSelected;
    private IUserDataService? m_userDataService;
    private IGameDataService? m_gameDataService;
    private readonly ILevelService m_levelService;
    private VFXObject? m_mergeTips;
    private bool m_mergeTipShown;
    private SoldierProp? m_soldierProp;
    private Vector3 m_selectedPos;
    private bool m_haveMoved;

    /// <summary>The selected group, or null; at most one at a time.</summary>
    public static DragGroup? currSelected
    {
        get => SceneComponents.Current.selectedGroup;
        private set => SceneComponents.Current.selectedGroup = value;
    }

    /// <summary>The unit tips of the army screen, when the screen has them.</summary>
    public static IDragGroupTips? tips
    {
        get => SceneComponents.Current.dragTips;
        set => SceneComponents.Current.dragTips = value;
    }

    /// <summary>The group's object; the built-once part of a pooled group.</summary>
    public DragGroup(Node node, ILevelService levelService, WorldSelection? selection)
    {
        this.node = node ?? throw new ArgumentNullException(nameof(node));
        m_levelService = levelService ?? throw new ArgumentNullException(nameof(levelService));
        m_selection = selection;
        m_selectable = new Selectable(node) { Enabled = false };
        m_dragTranslate = new DragTranslate(node) { Enabled = false, Plane = m_dragPlane };
        m_selectable.Drag = m_dragTranslate;
        m_selectable.Selected += OnSelect;
        m_selectable.Deselected += OnDeselect;
        m_selectable.SelectUp += OnSelectUp;
    }

    public Node node { get; }

    public Selectable selectable => m_selectable;

    public IReadOnlyList<SoldierUnit> soliders => m_soliders;

    public SoldierProp? soldierProp => m_soldierProp;

    public bool isSelected => m_onSelected;

    /// <summary>The group has been dragged more than <see cref="MoveThreshold"/> since it was selected.</summary>
    public bool haveMoved => m_haveMoved;

    public bool mergeTipShown => m_mergeTipShown;

    /// <summary>Height of the group's soldiers, for the tips and the touch box.</summary>
    public float height => m_soldierProp?.height ?? 1f;

    public void Init(SoldierData data, bool bounceAnim, bool tmp, Vector3 position, Quaternion rotation, float size, float delayShow)
    {
        ArgumentNullException.ThrowIfNull(data);
        m_userDataService = Context.GetContext(LevelService.PlayerContextName)?.GetService<IUserDataService>();
        m_gameDataService = Context.GetApplicationContext().GetService<IGameDataService>();
        if (BattleZoneProp.instance?.dragPlane is { } plane)
        {
            m_dragPlane.Origin = plane.WorldPosition;
            m_dragPlane.SetBounds(plane.boundsMin, plane.boundsMax);
        }

        m_soliders.Clear();
        level = data.level;
        slot = data.slot;
        type = data.type;
        soldierData = data;
        m_soldierProp = m_gameDataService?.GetSoldierProp(type, level);

        node.Position = position;
        node.Rotation = rotation;
        m_selectable.BoxSize = new Vector3(size, height, size);
        m_selectable.BoxCenter = new Vector3(m_selectable.BoxCenter.X, height * 0.5f, m_selectable.BoxCenter.Z);

        if (m_soldierProp != null && BattleZoneProp.instance is { } zone)
        {
            int num = Math.Clamp(m_soldierProp.num, 1, 9);
            for (int i = 0; i < num; i++)
            {
                SoldierUnit unit = m_levelService.AddSoliderUnit(tmp, Vector3.One, m_soldierProp, true, position, rotation,
                    zone.GetSubUnitOffset(i, num), 0);
                if (bounceAnim)
                    unit.BounceBornAnim(delayShow);
                m_soliders.Add(unit);
            }
        }

        m_selectedPos = Vector3.Zero;
        m_haveMoved = false;
        m_selectable.Enabled = true;
        this.tmp = tmp;
    }

    public void UpdateSlot(int inSlot)
    {
        if (soldierData != null)
        {
            if (m_userDataService != null)
                m_userDataService.UpdateSlot(soldierData, inSlot);
            else
                soldierData.slot = inSlot;
        }
        slot = inSlot;
    }

    /// <summary>The merge-born effect at the group and the merge sound.</summary>
    public void Merged() => VFXObjectPool.instance?.PlayMergedBorn(node.WorldPosition);

    public void ClearState() => ShowMergeTips(false);

    public void DoDeselect()
    {
        if (!m_onSelected)
            return;
        if (m_selection != null && m_selection.Current == m_selectable)
            m_selection.Deselect();
        else
            OnDeselect(m_selectable);
    }

    /// <summary>Removes the group's record from the army and its units from the field.</summary>
    public void Destory()
    {
        if (soldierData != null)
            m_userDataService?.RemoveMySoldierData(soldierData);
        for (int i = 0; i < m_soliders.Count; i++)
            m_levelService.RemoveSoldierUnit(m_soliders[i]);
        m_soliders.Clear();
        soldierData = null;
        if (m_onSelected)
            ClearSelection();
        m_selectable.Enabled = false;
        ShowMergeTips(false);
    }

    public void ShowMergeTips(bool show)
    {
        if (show == m_mergeTipShown)
            return;
        m_mergeTipShown = show;
        if (show)
        {
            m_mergeTips = VFXObjectPool.instance?.PlayMergeTips(node.WorldPosition);
            if (m_mergeTips != null)
                MergeTipsVFX.Of(m_mergeTips).InitPos(height);
        }
        else if (m_mergeTips != null)
        {
            VFXObjectPool.instance?.Release(m_mergeTips);
            m_mergeTips = null;
        }
    }

    /// <summary>One frame: the soldiers follow the object, the highlight the cell under it, and the merge tip the selection.</summary>
    public void Update()
    {
        Vector3 p = node.WorldPosition + m_selectedOffset;
        for (int i = 0; i < m_soliders.Count; i++)
            m_soliders[i].soldierPos = p + m_soliders[i].localPos;

        if (m_onSelected)
        {
            if (BattleZoneProp.instance is { } zone && zone.hlightQuad != null)
                zone.hlightQuad.WorldPosition = zone.GetUnitPos(zone.GetUnitSlot(node.WorldPosition, true), true);
            CheckMoved();
        }

        DragGroup? selected = currSelected;
        // A tip promises a merge, so neither side may be temporary.
        bool canMerge = selected != null && selected != this && selected.type == type && selected.level == level
                        && level <= 8 && !tmp && !selected.tmp;
        ShowMergeTips(canMerge);
    }

    private void CheckMoved()
    {
        if (m_haveMoved || Vector3.Distance(m_selectedPos, node.WorldPosition) <= MoveThreshold)
            return;
        m_haveMoved = true;
        tips?.ShowRecycle(false);
    }

    private void OnSelect(Selectable _)
    {
        if (m_onSelected)
        {
            m_reSelected = true;
            return;
        }
        m_onSelected = true;
        m_selectedOffset = s_selectedLift;
        m_dragTranslate.Enabled = true;
        SetHighlight(true);
        currSelected = this;
        tips?.Show(this);
        m_selectedPos = node.WorldPosition;
        m_haveMoved = false;
        if (SFXManager.SelectUnitSound is { Length: > 0 } clip)
            SFXManager.PlaySound(SFXManager.Use.Sound2D, new SFXManager.PlayData(clip));
    }

    private void OnSelectUp(Selectable _)
    {
        if (!m_onSelected)
            return;
        // The release of a dragged group drops it; a second tap on a still group drops it in place.
        CheckMoved();
        if (m_haveMoved || m_reSelected)
        {
            DoDeselect();
            return;
        }
        int groups = m_userDataService?.GetMySoldierData().Count ?? 0;
        tips?.ShowRecycle(groups > 1);
    }

    private void OnDeselect(Selectable _)
    {
        if (!m_onSelected)
            return;
        m_onSelected = false;
        m_reSelected = false;
        m_selectedOffset = Vector3.Zero;
        m_levelService.UpdateDragGroup(this);
        m_dragTranslate.Enabled = false;
        SetHighlight(false);
        if (currSelected == this)
            currSelected = null;
        tips?.Hide();
        ShowMergeTips(false);
    }

    /// <summary>Drops the selection without a drop: the group is leaving the grid.</summary>
    internal void ClearSelection()
    {
        bool wasCurrent = m_selection != null && m_selection.Current == m_selectable;
        m_onSelected = false;
        m_reSelected = false;
        m_selectedOffset = Vector3.Zero;
        m_dragTranslate.Enabled = false;
        SetHighlight(false);
        if (currSelected == this)
            currSelected = null;
        tips?.Hide();
        if (wasCurrent)
            m_selection!.Deselect();
    }

    private static void SetHighlight(bool show)
    {
        if (BattleZoneProp.instance?.hlightQuad is { } quad)
            quad.Active = show;
    }
}
