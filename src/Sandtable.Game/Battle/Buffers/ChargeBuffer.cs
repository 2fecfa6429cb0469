using Sandtable.Game.Battle.Projectiles;
using Sandtable.Game.Render;

namespace Sandtable.Game.Battle.Buffers;

/// <summary>
/// A cavalry charge: while its unit runs it tramples every enemy within the row's splash radius,
/// each at most once per charge, and passes through ordinary soldiers. A charge ends when the
/// unit stops running; the next run is a new charge.
/// </summary>
internal abstract class ChargeBuffer : IBuffer
{
    /// <summary>Avoidance bits of a charging rider: it avoids only obstacles and other charging riders.</summary>
    public const int ChargeLayer = SoldierUnit.LayerCharge;
    public const int ChargeCollidesWith = SoldierUnit.LayerObstacle | SoldierUnit.LayerCharge;

    protected readonly List<int> m_currCollosionList = new(64);
    protected readonly SoldierUnit m_soldierUnit;
    protected readonly ILevelService? m_levelService;
    protected bool m_inChongFeng;
    protected readonly int m_attack;
    protected VFXObject? m_chongFengEffect;

    protected ChargeBuffer(SoldierUnit soldierUnit, ILevelService? levelService, string bufferName)
    {
        m_soldierUnit = soldierUnit ?? throw new ArgumentNullException(nameof(soldierUnit));
        m_levelService = levelService;
        this.bufferName = bufferName;
        m_attack = Projectile.SplashDamage(soldierUnit.prop);
    }

    public string bufferName { get; }

    public bool inChongFeng => m_inChongFeng;

    public VFXObject? chongFengEffect => m_chongFengEffect;

    /// <summary>Units trampled in the current charge.</summary>
    public IReadOnlyList<int> trampled => m_currCollosionList;

    /// <summary>The elite charge shows its effect at the unit's full size.</summary>
    protected abstract bool scaleEffectToUnit { get; }

    public void Init()
    {
        m_soldierUnit.layer = ChargeLayer;
        m_soldierUnit.collidesWith = ChargeCollidesWith;
    }

    public void Update(TargetQuery findQuery, float disToTarget)
    {
        if (m_soldierUnit.currState == AIState.Run)
            StartCharge();
        else
            StopCharge();

        if (m_inChongFeng && m_levelService != null)
        {
            findQuery.Radius(!m_soldierUnit.local, m_soldierUnit.soldierPos, m_soldierUnit.prop.splashRadius);
            List<int> hits = findQuery.resultIndices;
            for (int i = 0; i < hits.Count; i++)
            {
                int index = hits[i];
                if (m_currCollosionList.Contains(index))
                    continue;
                m_currCollosionList.Add(index);
                m_levelService.Damage(index, m_attack);
            }
        }

        if (m_chongFengEffect != null)
        {
            m_chongFengEffect.Position = m_soldierUnit.soldierPos;
            m_chongFengEffect.Rotation = m_soldierUnit.soldierRot;
        }
    }

    public void Shutdown() => StopCharge();

    private void StartCharge()
    {
        if (m_inChongFeng)
            return;
        m_inChongFeng = true;
        m_currCollosionList.Clear();
        if (m_chongFengEffect != null)
            return;
        m_chongFengEffect = UnitFxLinks.Effects(m_levelService)?.Create(bufferName);
        if (m_chongFengEffect != null && scaleEffectToUnit)
            m_chongFengEffect.Scale = m_soldierUnit.maxSize;
    }

    private void StopCharge()
    {
        m_inChongFeng = false;
        ReleaseEffect();
    }

    private void ReleaseEffect()
    {
        if (m_chongFengEffect == null)
            return;
        m_chongFengEffect.owner?.Release(m_chongFengEffect);
        m_chongFengEffect = null;
    }
}
