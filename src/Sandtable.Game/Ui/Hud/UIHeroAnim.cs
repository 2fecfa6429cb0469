using System.Numerics;
using Sandtable.Engine.Routines;
using Sandtable.Engine.Scene;
using Sandtable.Engine.Tweens;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Render;

namespace Sandtable.Game.Ui.Hud;

/// <summary>
/// One soldier kind's model shown in the interface: it pops in, waits, then plays its win clip
/// once and holds the last frame. The host draws <see cref="node"/> with the mesh and material of
/// <see cref="skin"/> and the animation position <see cref="animFrame"/>.
/// </summary>
public sealed class UIHeroAnim
{
    public const float PopSeconds = 0.3f;
    public const float PoseSpeedFactor = 1.5f;

    private readonly IGameDataService? m_gameDataService;
    private readonly GPUAnimationAsset m_animationAsset;
    private readonly int[] m_skinMesh;
    private readonly int[] m_skinMaterial;
    private float m_animFrame;
    private bool m_startPose;
    private Tween? m_pop;
    private Routine? m_wait;

    public UIHeroAnim(SoldierType soldierType, int[] skinMesh, int[] skinMaterial, IGameDataService? gameDataService,
        GPUAnimationAsset? animationAsset = null, Node? node = null)
    {
        this.soldierType = soldierType;
        m_skinMesh = skinMesh ?? throw new ArgumentNullException(nameof(skinMesh));
        m_skinMaterial = skinMaterial ?? throw new ArgumentNullException(nameof(skinMaterial));
        m_gameDataService = gameDataService;
        m_animationAsset = animationAsset ?? new GPUAnimationAsset { type = soldierType };
        this.node = node ?? new Node("UIHero" + soldierType);
        // Each skin is one whole figure, so the skins are the body slot's variants; the skin switch
        // decides which one is drawn.
        var body = new Node("body");
        for (int i = 0; i < m_skinMesh.Length; i++)
            body.AddChild(new Node("skin" + i) { Active = i == 0 });
        this.node.AddChild(body);
        skinChange = new SkinChange { bodyRoot = body };
        skinChange.Start();
    }

    /// <summary>Shows the variant of the skin in use and hides the others.</summary>
    public SkinChange skinChange { get; }

    public SoldierType soldierType { get; }

    public Node node { get; }

    /// <summary>The skin in use: the row's, kept within the meshes there are.</summary>
    public int skin { get; private set; }

    /// <summary>Mesh id of the variant the skin switch shows, or −1 when it shows none.</summary>
    public int mesh => skinChange.bodyIndex is int shown && shown >= 0 && shown < m_skinMesh.Length ? m_skinMesh[shown] : -1;

    public int material => m_skinMaterial.Length > 0 ? m_skinMaterial[Math.Min(skin, m_skinMaterial.Length - 1)] : -1;

    public bool posing => m_startPose;

    /// <summary>Frame within the win clip.</summary>
    public float frame => m_animFrame;

    /// <summary>The "_AnimFrame" value of the model: the frame's place in the whole animation strip.</summary>
    public float animFrame => (m_animFrame + m_animationAsset.winFrameStart) / Math.Max(1, m_animationAsset.animFrameSum);

    public void Show(int level, float delayPose)
    {
        SoldierProp? row = m_gameDataService?.GetSoldierProp(soldierType, level);
        int wanted = row?.skin ?? 0;
        skin = Math.Clamp(wanted, 0, Math.Max(0, m_skinMesh.Length - 1));
        skinChange.SetBodyIndex(m_skinMesh.Length > 0 ? skin : -1);
        m_wait?.Stop();
        m_startPose = false;
        SetAnimFrame(0f);
        node.Scale = Vector3.Zero;
        m_pop = node.ScaleTo(Vector3.One, PopSeconds).SetEase(Ease.OutBack);
        m_wait = RoutineScheduler.Main.After(PopSeconds + Math.Max(0f, delayPose), () => m_startPose = true);
    }

    public void SetAnimFrame(float frame) => m_animFrame = frame;

    /// <summary>One frame: while posing the win clip runs on, once, to its last frame.</summary>
    public void Update(float deltaTime)
    {
        if (!m_startPose)
            return;
        float last = Math.Max(0, m_animationAsset.winFrame - 1);
        SetAnimFrame(Math.Min(last, m_animFrame + deltaTime * m_animationAsset.winSpeed * PoseSpeedFactor));
    }
}
