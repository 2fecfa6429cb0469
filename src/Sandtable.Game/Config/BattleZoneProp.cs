using System.Numerics;
using Sandtable.Engine.Scene;
using Sandtable.Game.Battle;
using Sandtable.Game.Shell;

namespace Sandtable.Game.Config;

/// <summary>
/// The battlefield: where the two grids lie, how big a cell is, how a group stands inside its
/// cell, which animation each soldier type uses and the scene objects that serve the grid.
/// Every placement goes through it; nothing else computes cell positions.
/// Set the scene values, then call <see cref="Awake"/> once.
/// </summary>
public sealed class BattleZoneProp
{
    /// <summary>Pitch of the fine grid enemy layouts are placed on: three fine columns per cell.</summary>
    public const float LayoutPitch = 1.2f;

    private const float Third = 0.33333f;

    // Offsets of each soldier from the cell centre, in thirds of a cell, for a group of n.
    public static readonly Vector3[] maxNum1Pos = { new(0, 0, 0) };
    public static readonly Vector3[] maxNum2Pos = { new(-0.6f, 0, 0), new(0.6f, 0, 0) };
    public static readonly Vector3[] maxNum3Pos = { new(-1, 0, 0), new(0, 0, 0), new(1, 0, 0) };
    public static readonly Vector3[] maxNum4Pos = { new(-0.6f, 0, -0.6f), new(-0.6f, 0, 0.6f), new(0.6f, 0, 0.6f), new(0.6f, 0, -0.6f) };
    public static readonly Vector3[] maxNum5Pos = { new(-1, 0, -1), new(-1, 0, 1), new(0, 0, 0), new(1, 0, 1), new(1, 0, -1) };

    public static readonly Vector3[] maxNum6Pos =
    {
        new(-1, 0, 0.6f), new(0, 0, 0.6f), new(1, 0, 0.6f), new(-1, 0, -0.6f), new(0, 0, -0.6f), new(1, 0, -0.6f),
    };

    public static readonly Vector3[] maxNum7Pos =
    {
        new(0, 0, 0), new(-1, 0, 1), new(0, 0, 1), new(1, 0, 1), new(-1, 0, -1), new(0, 0, -1), new(1, 0, -1),
    };

    public static readonly Vector3[] maxNum8Pos =
    {
        new(-1, 0, 0), new(-1, 0, 1), new(-1, 0, -1), new(0, 0, 1), new(0, 0, -1), new(1, 0, 0), new(1, 0, 1), new(1, 0, -1),
    };

    public static readonly Vector3[] maxNum9Pos =
    {
        new(-1, 0, 0), new(-1, 0, 1), new(-1, 0, -1), new(0, 0, 0), new(0, 0, 1), new(0, 0, -1), new(1, 0, 0), new(1, 0, 1), new(1, 0, -1),
    };

    private readonly List<Vector3[]> m_dragUnitSubPosList = new(10);
    private readonly Dictionary<SoldierType, GPUAnimationAsset?> m_soldierAnim = new();
    private float m_xStartPosLocal;
    private float m_xStartPosRemote;
    private float m_xBoardLocal;
    private float m_zBoardLocal;
    private float m_zBoardRemote;
    private GridDragPlane? m_dragPlane;

    public static BattleZoneProp? instance
    {
        get => SceneComponents.Current.zone;
        private set => SceneComponents.Current.zone = value;
    }

    /// <summary>The component's own scene object; the drag plane is one of its children.</summary>
    public Node node { get; }

    public Node? myPos;
    public Node? enemyPos;
    public Node? dragUnit;
    public Node? quadUnit;
    public Node? hlightQuad;
    public int xNum = 7;
    public int zNum = 5;
    public float unit = 3.6f;
    public LevelDatabase? levelDatabase;
    public GPUAnimationAsset? animationAssetsJianShi;
    public GPUAnimationAsset? animationAssetsGongBing;
    public GPUAnimationAsset? animationAssetsQiangBing;
    public GPUAnimationAsset? animationAssetsFuTouBing;
    public GPUAnimationAsset? animationAssetsQiBing;
    public GPUAnimationAsset? animationAssetsTouShiChe;
    public GPUAnimationAsset? animationAssetsNuChe;
    public GPUAnimationAsset? animationAssetsXiaoFaShi;
    public GPUAnimationAsset? animationAssetsNuBing;
    public GPUAnimationAsset? animationAssetsDunBing;
    public GPUAnimationAsset? animationAssetsJingYingHuoFaShi;
    public GPUAnimationAsset? animationAssetsJingYingSheShou;
    public GPUAnimationAsset? animationAssetsJingYingDianFaShi;
    public GPUAnimationAsset? animationAssetsAiRenZhanShi;
    public GPUAnimationAsset? animationAssetsJingYingQiBing;
    public Node? showLocalPos;
    public Node? showRemotePos;

    public BattleZoneProp(Node? node = null) => this.node = node ?? new Node("BattleZone");

    public GridDragPlane? dragPlane => m_dragPlane;

    public int SlotCount => xNum * zNum;

    /// <summary>
    /// The battlefield as the game ships it: 7 × 5 cells of 3.6 per side, the two front rows 12
    /// units apart so melee has ground to cross and archers in the back rows must step up,
    /// the show army in the middle of the table. Already awake.
    /// </summary>
    public static BattleZoneProp CreateDefault(LevelDatabase? levelDatabase = null)
    {
        var zone = new BattleZoneProp();
        var root = zone.node;
        zone.myPos = AddChild(root, "MyPos", new Vector3(0f, 0f, -7.8f), 0f);
        zone.enemyPos = AddChild(root, "EnemyPos", new Vector3(0f, 0f, 7.8f), 180f);
        zone.showLocalPos = AddChild(root, "ShowLocalPos", new Vector3(0f, 0f, -4f), 0f);
        zone.showRemotePos = AddChild(root, "ShowRemotePos", new Vector3(0f, 0f, 6f), 180f);
        zone.quadUnit = AddChild(root, "GridQuad", Vector3.Zero, 0f);
        zone.hlightQuad = AddChild(root, "HighlightQuad", Vector3.Zero, 0f);
        zone.hlightQuad.Active = false;
        zone.dragUnit = new Node("DragUnit");
        var plane = new GridDragPlane();
        root.AddChild(plane);
        plane.Position = zone.myPos.Position;
        zone.levelDatabase = levelDatabase;
        zone.animationAssetsJianShi = GPUAnimationAsset.Get(SoldierType.JianShi);
        zone.animationAssetsGongBing = GPUAnimationAsset.Get(SoldierType.GongBing);
        zone.animationAssetsQiangBing = GPUAnimationAsset.Get(SoldierType.QiangBing);
        zone.animationAssetsFuTouBing = GPUAnimationAsset.Get(SoldierType.FuTouBing);
        zone.animationAssetsQiBing = GPUAnimationAsset.Get(SoldierType.QiBing);
        zone.animationAssetsTouShiChe = GPUAnimationAsset.Get(SoldierType.TouShiChe);
        zone.animationAssetsNuChe = GPUAnimationAsset.Get(SoldierType.NuChe);
        zone.animationAssetsXiaoFaShi = GPUAnimationAsset.Get(SoldierType.XiaoFaShi);
        zone.animationAssetsNuBing = GPUAnimationAsset.Get(SoldierType.NuBing);
        zone.animationAssetsDunBing = GPUAnimationAsset.Get(SoldierType.DunBing);
        zone.animationAssetsJingYingHuoFaShi = GPUAnimationAsset.Get(SoldierType.JingYingHuoFaShi);
        zone.animationAssetsJingYingSheShou = GPUAnimationAsset.Get(SoldierType.JingYingSheShou);
        zone.animationAssetsJingYingDianFaShi = GPUAnimationAsset.Get(SoldierType.JingYingDianFaShi);
        zone.animationAssetsAiRenZhanShi = GPUAnimationAsset.Get(SoldierType.AiRenZhanShi);
        zone.animationAssetsJingYingQiBing = GPUAnimationAsset.Get(SoldierType.JingYingQiBing);
        zone.Awake();
        return zone;
    }

    /// <summary>Creation: becomes the instance, finds the drag plane, builds the formations, lays out the grid.</summary>
    public void Awake()
    {
        instance = this;
        m_dragPlane = null;
        foreach (var child in node.Children)
        {
            if (child is GridDragPlane plane)
            {
                m_dragPlane = plane;
                break;
            }
        }

        m_dragUnitSubPosList.Clear();
        // Entry 0 repeats the single-soldier table so the list is indexed by the soldier count.
        m_dragUnitSubPosList.Add(maxNum1Pos);
        m_dragUnitSubPosList.Add(maxNum1Pos);
        m_dragUnitSubPosList.Add(maxNum2Pos);
        m_dragUnitSubPosList.Add(maxNum3Pos);
        m_dragUnitSubPosList.Add(maxNum4Pos);
        m_dragUnitSubPosList.Add(maxNum5Pos);
        m_dragUnitSubPosList.Add(maxNum6Pos);
        m_dragUnitSubPosList.Add(maxNum7Pos);
        m_dragUnitSubPosList.Add(maxNum8Pos);
        m_dragUnitSubPosList.Add(maxNum9Pos);

        FlushGridSize();

        m_soldierAnim.Clear();
        m_soldierAnim[SoldierType.JianShi] = animationAssetsJianShi;
        m_soldierAnim[SoldierType.GongBing] = animationAssetsGongBing;
        m_soldierAnim[SoldierType.QiangBing] = animationAssetsQiangBing;
        m_soldierAnim[SoldierType.FuTouBing] = animationAssetsFuTouBing;
        m_soldierAnim[SoldierType.QiBing] = animationAssetsQiBing;
        m_soldierAnim[SoldierType.TouShiChe] = animationAssetsTouShiChe;
        m_soldierAnim[SoldierType.NuChe] = animationAssetsNuChe;
        m_soldierAnim[SoldierType.XiaoFaShi] = animationAssetsXiaoFaShi;
        m_soldierAnim[SoldierType.NuBing] = animationAssetsNuBing;
        m_soldierAnim[SoldierType.DunBing] = animationAssetsDunBing;
        m_soldierAnim[SoldierType.JingYingHuoFaShi] = animationAssetsJingYingHuoFaShi;
        m_soldierAnim[SoldierType.JingYingSheShou] = animationAssetsJingYingSheShou;
        m_soldierAnim[SoldierType.JingYingDianFaShi] = animationAssetsJingYingDianFaShi;
        m_soldierAnim[SoldierType.AiRenZhanShi] = animationAssetsAiRenZhanShi;
        m_soldierAnim[SoldierType.JingYingQiBing] = animationAssetsJingYingQiBing;
    }

    /// <summary>Recomputes the grid edges, the drag plane's bounds and the grid picture from the anchors.</summary>
    public void FlushGridSize()
    {
        float h = unit * xNum * 0.5f;
        float c = unit * 0.5f;
        if (myPos != null && enemyPos != null)
        {
            Vector3 my = myPos.WorldPosition;
            Vector3 enemy = enemyPos.WorldPosition;
            m_xStartPosLocal = my.X - h + c;
            m_xStartPosRemote = enemy.X - h + c;
            m_xBoardLocal = my.X - h;
            m_zBoardLocal = my.Z + c;
            m_zBoardRemote = enemy.Z - c;
            m_dragPlane?.SetBounds(new Vector2(-h, -(unit * (zNum - 0.5f))), new Vector2(h, c));
        }

        if (quadUnit != null && myPos != null)
        {
            Vector3 forward = Vector3.Transform(Vector3.UnitZ, myPos.WorldRotation);
            quadUnit.WorldPosition = myPos.WorldPosition - forward * (unit * (zNum - 1) * 0.5f);
            quadUnit.Scale = new Vector3(unit * xNum, unit * zNum, 1f);
        }
    }

    /// <summary>Centre of a cell on the player's grid (<paramref name="local"/>) or the enemy's.</summary>
    public Vector3 GetUnitPos(int slot, bool local)
    {
        int column = slot % xNum;
        int row = slot / xNum;
        if (local)
        {
            Vector3 p = myPos!.WorldPosition;
            return new Vector3(m_xStartPosLocal + unit * column, p.Y, p.Z - unit * row);
        }
        Vector3 e = enemyPos!.WorldPosition;
        return new Vector3(m_xStartPosRemote + unit * column, e.Y, e.Z + unit * row);
    }

    /// <summary>The player's cell under a world position; a point off the grid snaps to the nearest edge cell.</summary>
    public int GetUnitSlot(Vector3 position, bool local = true)
    {
        int column = Math.Clamp((int)((position.X - m_xBoardLocal) / unit), 0, xNum - 1);
        int row = Math.Clamp((int)((m_zBoardLocal - position.Z) / unit), 0, zNum - 1);
        return column + row * xNum;
    }

    /// <summary>World offset of soldier <paramref name="num"/> of a group of <paramref name="maxNum"/> from the cell centre.</summary>
    public Vector3 GetSubUnitOffset(int num, int maxNum) => m_dragUnitSubPosList[maxNum][num] * (unit * Third);

    /// <summary>The facing given to new units of a side.</summary>
    public Quaternion GetInitRot(bool local) => (local ? myPos : enemyPos)?.WorldRotation ?? Quaternion.Identity;

    /// <summary>World position of one layout entry; rows run away from the other side.</summary>
    public Vector3 GetLayoutPos(SoldierEntry entry, bool local)
    {
        Vector3 p = (local ? myPos : enemyPos)!.WorldPosition;
        float x = p.X - xNum * 3 * LayoutPitch * 0.5f + LayoutPitch * 0.5f + entry.x * LayoutPitch;
        float z = local ? p.Z - entry.z * LayoutPitch : p.Z + entry.z * LayoutPitch;
        return new Vector3(x, p.Y, z);
    }

    /// <summary>The animation asset of a type; null for a type without one.</summary>
    public GPUAnimationAsset? GetSoldierAnim(SoldierType type) => m_soldierAnim.GetValueOrDefault(type);

    public void ShowGrid(bool value)
    {
        if (quadUnit != null)
            quadUnit.Active = value;
    }

    private static Node AddChild(Node parent, string name, Vector3 position, float yaw)
    {
        var child = new Node(name) { Position = position, EulerAngles = new Vector3(0f, yaw, 0f) };
        parent.AddChild(child);
        return child;
    }
}
