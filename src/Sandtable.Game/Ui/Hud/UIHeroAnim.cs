using System.Numerics;
using Sandtable.Engine.Scene;
using Sandtable.Engine.Tweens;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;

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
    private Tween? m_wait;

    public UIHeroAnim(SoldierType soldierType, int[] skinMesh, int[] skinMaterial, IGameDataService? gameDataService,
        GPUAnimationAsset? animationAsset = null, Node? node = null)
    {
        this.soldierType = soldierType;
        m_skinMesh = skinMesh ?? throw new ArgumentNullException(nameof(skinMesh));
        m_skinMaterial = skinMaterial ?? throw new ArgumentNullException(nameof(skinMaterial));
        m_gameDataService = gameDataService;
        m_animationAsset = animationAsset ?? new GPUAnimationAsset { type = soldierType };
        this.node = node ?? new Node("UIHero" + soldierType);
    }

    public SoldierType soldierType { get; }

    public Node node { get; }

    /// <summary>The skin in use: the row's, kept within the meshes there are.</summary>
    public int skin { get; private set; }

    /// <summary>Mesh id of the skin in use, or −1 without meshes.</summary>
    public int mesh => m_skinMesh.Length > 0 ? m_skinMesh[skin] : -1;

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
        m_pop?.Kill();
        m_wait?.Kill();
        m_startPose = false;
        SetAnimFrame(0f);
        node.Scale = Vector3.Zero;
        m_pop = Tweens.To(() => node.Scale, s => node.Scale = s, Vector3.One, PopSeconds).SetEase(Ease.OutBack);
        m_wait = Tweens.Delay(PopSeconds + Math.Max(0f, delayPose)).OnComplete(() => m_startPose = true);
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
