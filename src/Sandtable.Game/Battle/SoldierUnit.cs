/*
 * Drives a soldier through idle, run, attack, skill, death and win with per-step counters. The
 * constructor copies prop values into working fields and the modifier methods adjust them before
 * battle. Each frame UpdateAI must run before UpdateState: the first moves the unit, picks a
 * target and chooses a state, the second plays that state's clip and lands the hit. GotoState
 * resets m_animFrame and arms the triggers that UpdateState consumes. Damage only lowers hp; the
 * victim enters Death in its own AI step. Movement goes through the crowd simulator, addressed by
 * index.
 */
using System.Numerics;
using Sandtable.Engine.Crowd;
using Sandtable.Engine.Mvvm;
using Sandtable.Game.Config;

namespace Sandtable.Game.Battle;

/// <summary>
/// One simulated soldier. A plain object: the renderer draws it from its position, facing,
/// scale and animV. The AI manager steps it once a frame: AI step (movement, targets, timers,
/// state changes), then state step (animation, the hit moment, clip ends, death shrink).
/// </summary>
public sealed class SoldierUnit
{
    /// <summary>Avoidance layer bits.</summary>
    public const int LayerAgent = 1;
    public const int LayerObstacle = 2;
    public const int LayerCharge = 1024;
    /// <summary>
    /// Absent from DefaultCollidesWith (1 + 2 + 1024 = 1027), so agents using that mask do not
    /// collide with the dead.
    /// </summary>
    public const int LayerDead = 2048;
    public const int DefaultCollidesWith = LayerAgent | LayerObstacle | LayerCharge;

    /// <summary>Seconds between death and coming back for a reliving unit.</summary>
    public const float ReliveDelay = 1f;

    /// <summary>Seconds of the birth bounce.</summary>
    public const float BounceDuration = 0.3f;

    public bool ghost { get; set; }
    public SoldierType type { get; set; }
    public bool autoRelive { get; set; }
    public bool neverDead { get; set; }
    /// <summary>
    /// Relive puts the unit back here, so the owner must set it for a reliving unit; unset, it is
    /// the world origin.
    /// </summary>
    public Vector3 oriSoliderPos { get; set; }
    public Vector3 soldierScale { get; set; }
    public Vector3 localPos { get; set; }
    public Quaternion soldierRot { get; set; }
    public float radius { get; set; }
    public float animV { get; set; }
    public int hp { get; set; }
    public int maxHp { get; set; }
    /// <summary>
    /// Kept until its hp reaches 0, then UpdateAI looks for another; an enemy that merely comes
    /// nearer does not replace it.
    /// </summary>
    public SoldierUnit? target { get; set; }
    public SoldierProp prop { get; }
    public int layer { get; set; }
    public int collidesWith { get; set; }
    public int agent { get; set; }
    public bool local { get; set; }
    /// <summary>
    /// Position in the unit list. Simulator calls in this class use it as the agent number too, so
    /// agents must be added in unit order.
    /// </summary>
    public int index { get; set; }
    /// <summary>
    /// While false, UpdateAI only stores the simulator, but the state step still runs, so the unit
    /// can idle and bounce in.
    /// </summary>
    public bool battle { get; set; }
    public AIState currState { get; private set; }
    public GPUAnimationAsset animationAsset { get; }
    public string drawUnitKey { get; }
    public int killCoin { get; set; }
    public Vector3 maxSize { get; set; }

    /// <summary>
    /// Counts down to 0 and starts there, so the first attack is ready as soon as a target is in
    /// range.
    /// </summary>
    private float m_nextAttackTime;
    /// <summary>
    /// Counts up from 0 and is compared with m_skillCD, so the first skill has to wait out a full
    /// cooldown.
    /// </summary>
    private float m_nextSkillTime;
    private Vector3 m_goal;
    private float m_animFrame;
    private readonly float m_attackAnimSpeed;
    private readonly float m_skillAnimSpeed;
    private float m_goalDis;
    private readonly ILevelService? m_levelService;
    private readonly IUnitSkill? m_skill;
    private IUnitBuffer? m_buffer;
    private TargetQuery? m_findQuery;
    /// <summary>
    /// Armed on entering Attack and cleared at the hit moment, which gives one hit per clip;
    /// m_skillTrigger does the same for Skill.
    /// </summary>
    private bool m_attackTrigger;
    private bool m_skillTrigger;
    private float m_damageAdd;
    private Vector3 m_soldierPos;
    private Vector3 m_decalShadowPos;
    private float m_runSpeed;
    private float m_attakSpeed;
    private float m_skillCD;
    private bool m_haveShutdown;

    // The relive wait and the birth bounce run on the unit's own step clock, so they follow
    // game time, stay deterministic and allocate nothing.
    private CrowdSimulator? m_sim;
    /// <summary>
    /// Negative means no relive is pending; m_bounceTime uses the same convention for the bounce.
    /// </summary>
    private float m_reliveTimer = -1f;
    private float m_bounceDelay;
    private float m_bounceTime = -1f;

    public SoldierUnit(bool ghost, Vector3 maxSize, SoldierProp prop, GPUAnimationAsset animationAsset, bool local, int killCoin, ILevelService? levelService = null)
    {
        ArgumentNullException.ThrowIfNull(prop);
        ArgumentNullException.ThrowIfNull(animationAsset);
        this.ghost = ghost;
        this.maxSize = maxSize;
        soldierScale = maxSize;
        this.prop = prop;
        type = prop.type;
        this.animationAsset = animationAsset;
        soldierPos = Vector3.Zero;
        soldierRot = Quaternion.Identity;
        radius = prop.radius;
        hp = prop.hp;
        maxHp = prop.hp;
        m_runSpeed = prop.runSpeed;
        m_attakSpeed = prop.attackSpeed;
        m_skillCD = prop.skillCD;
        this.local = local;
        currState = AIState.Idle;
        // Computed once from the prop intervals, so the battle modifiers change how often the unit
        // attacks but not how fast the clip plays.
        m_attackAnimSpeed = ClipSpeed(animationAsset.attackSpeed, animationAsset.attackFrame, m_attakSpeed);
        m_skillAnimSpeed = ClipSpeed(animationAsset.attackSpeed, animationAsset.attackFrame, m_skillCD);
        layer = LayerAgent;
        collidesWith = DefaultCollidesWith;
        m_levelService = levelService ?? Context.GetContext(LevelService.PlayerContextName)?.GetService<ILevelService>();
        // The skill and buffer receive this unit half built, so what they read while being
        // created, such as prop, must be assigned above.
        m_skill = CreateSkill(prop.skill, this, m_levelService);
        m_skill?.Init();
        m_buffer = CreateBuffer(prop.buffer, this, m_levelService);
        m_buffer?.Init();
        // Built once, for example "QiBing/2/1/0" for a local, non-ghost unit with skin 2; setting
        // local or ghost later does not change it.
        drawUnitKey = string.Format("{0}/{1:D}/{2:D}/{3:D}", type, prop.skin, local ? 1 : 0, ghost ? 1 : 0);
        this.killCoin = killCoin;
        m_damageAdd = 1f;
    }

    /// <summary>Current position; the blob shadow follows on the ground.</summary>
    public Vector3 soldierPos
    {
        get => m_soldierPos;
        set
        {
            m_soldierPos = value;
            m_decalShadowPos = new Vector3(value.X, 0.01f, value.Z);
        }
    }

    public Vector3 decalShadowPos => m_decalShadowPos;

    public float runSpeed => m_runSpeed;

    /// <summary>Attack interval in seconds after the battle modifiers.</summary>
    public float attackInterval => m_attakSpeed;

    public float skillCD => m_skillCD;

    /// <summary>Multiplier on every damage this unit takes.</summary>
    public float damageAdd => m_damageAdd;

    /// <summary>Distance to the movement goal, refreshed every AI step.</summary>
    public float goalDistance => m_goalDis;

    public Vector3 goal => m_goal;

    public bool haveShutdown => m_haveShutdown;

    internal float animFrame => m_animFrame;

    internal float nextAttackTime => m_nextAttackTime;

    internal static IUnitSkill? CreateSkill(SoldierSkill skill, SoldierUnit soliderUnit, ILevelService? levelService) =>
        UnitFxLinks.CreateSkill(skill, soliderUnit, levelService);

    internal static IUnitBuffer? CreateBuffer(SoldierBuffer buffer, SoldierUnit soliderUnit, ILevelService? levelService) =>
        UnitFxLinks.CreateBuffer(buffer, soliderUnit, levelService);

    /// <summary>One full step: AI step, then state step.</summary>
    public void Update(float deltaTime, CrowdSimulator simulator, TargetQuery findQuery)
    {
        SetFindQuery(findQuery);
        UpdateAI(deltaTime, simulator);
        UpdateState(deltaTime);
    }

    public void SetFindQuery(TargetQuery findQuery) => m_findQuery = findQuery;

    // ---- battle modifiers --------------------------------------------------------------

    public void ApplySpinBuff(float myHPAdd, float myAttackAdd, float enemyHPReduce, float yiDongJiaSuAdd, float gongJiJiaSuAdd, float qiBingHuJiaAdd, float jiNengTiSuAdd)
    {
        if (local)
        {
            if (type == SoldierType.QiBing || type == SoldierType.JingYingQiBing)
                myHPAdd += qiBingHuJiaAdd;
            // With hp 100, myHPAdd 0.2 and a rider bonus of 0.1, the unit gains 30 and ends at
            // 130.
            hp += Round(myHPAdd * hp);
            // Speed and intervals restart from prop, so a second call does not compound them,
            // whereas hp and m_damageAdd do accumulate. The speed bonus is added to 1, but the two
            // interval values are plain factors: 1 changes nothing and 0.5 halves the wait.
            m_runSpeed = prop.runSpeed * (1f + yiDongJiaSuAdd);
            m_attakSpeed = prop.attackSpeed * gongJiJiaSuAdd;
            m_skillCD = prop.skillCD * jiNengTiSuAdd;
        }
        else
        {
            // The floor of 1 keeps a large reduction from killing an enemy before the battle
            // starts.
            hp = Math.Max(1, hp - Round(hp * enemyHPReduce));
            // The player's attack bonus is stored on the enemies as extra damage taken, because
            // damage is scaled by the receiver.
            m_damageAdd += myAttackAdd;
        }
        maxHp = hp;
    }

    public void AddLevelStrength(float hpBuff, float attackBuff)
    {
        // Mirror of the spin buff: a stronger level makes local units take more damage and gives
        // enemies more hp.
        if (local)
            m_damageAdd += attackBuff;
        else
            hp += Round(hp * hpBuff);
        maxHp = hp;
    }

    public void ApplyFailHelp(float failHelp)
    {
        // A factor where 1 is neutral. It scales whatever has been added so far, so it belongs
        // after the two additive modifiers: (1 + 0.5) * 0.8 = 1.2.
        if (local)
            m_damageAdd *= failHelp;
        else
            hp = Round(hp * failHelp);
        maxHp = hp;
    }

    /// <summary>Takes damage scaled by the unit's damage multiplier; hit points stop at 0.</summary>
    public void Damage(int damage)
    {
        if (neverDead)
            return;
        // With a multiplier of 1.5, 5 damage becomes 7.5 and rounds to 8.
        hp = Math.Max(hp - Round(m_damageAdd * damage), 0);
    }

    // ---- AI step ----------------------------------------------------------------------

    public void UpdateAI(float deltaTime, CrowdSimulator simulator)
    {
        // Stored before the early return because a dead unit still needs it when Relive moves its
        // agent and restores its layer.
        m_sim = simulator;
        if (!battle || currState == AIState.Death)
            return;
        if (m_levelService != null && m_levelService.IsBattleOver())
        {
            GotoState(AIState.Win);
            return;
        }
        UpdateRVOProp(deltaTime, simulator);

        if (target != null && target.hp <= 0)
            target = null;
        if (target == null)
            target = FindTarget();

        if (m_nextAttackTime > 0f)
            m_nextAttackTime -= deltaTime;
        m_nextSkillTime += deltaTime;
        if (m_buffer != null && m_findQuery != null)
            m_buffer.Update(m_findQuery, m_goalDis);

        // Measured after the move above, so the unit can attack in the same step in which it comes
        // into range.
        bool inRange = target != null
            && Vector3.DistanceSquared(m_soldierPos, target.soldierPos) <= (float)prop.attackRange * prop.attackRange;

        if (hp <= 0)
        {
            GotoState(AIState.Death);
            return;
        }
        // The skill is tested first and so wins when both are ready. Neither interrupts the
        // other's clip, and a repeat request for the current state is ignored by GotoState, so a
        // new swing waits for the old clip to end.
        if (m_skill != null && m_nextSkillTime >= m_skillCD && currState != AIState.Attack && inRange)
            GotoState(AIState.Skill);
        else if (inRange && m_nextAttackTime <= 0f && currState != AIState.Skill)
            GotoState(AIState.Attack);

        if (target != null)
        {
            Quaternion look = LookRotation(target.soldierPos - m_soldierPos, soldierRot);
            // Turns by a share of the remaining angle, 6% for a 0.02 s step; the clamp stops steps
            // over a third of a second from overshooting.
            soldierRot = Quaternion.Slerp(soldierRot, look, Math.Clamp(deltaTime * 3f, 0f, 1f));
        }
    }

    private SoldierUnit? FindTarget()
    {
        if (m_findQuery == null || m_levelService == null)
            return null;
        switch (prop.findTargetType)
        {
            case SoldierFindTargetType.Nearest:
                return m_levelService.GetSoliderUnit(m_findQuery.ClosestPoint(!local, m_soldierPos));
            case SoldierFindTargetType.Farest:
            {
                SoldierUnit? far = m_levelService.GetSoliderUnit(m_findQuery.FarestPoint(!local, m_soldierPos));
                // Units without a charge buffer take the farthest enemy only if it is already
                // within attack range, and otherwise settle for the closest.
                bool charges = prop.buffer == SoldierBuffer.ChongFeng || prop.buffer == SoldierBuffer.JingYingChongFeng;
                if (far != null && !charges
                    && Vector3.DistanceSquared(m_soldierPos, far.soldierPos) > (float)prop.attackRange * prop.attackRange)
                    return m_levelService.GetSoliderUnit(m_findQuery.ClosestPoint(!local, m_soldierPos));
                return far;
            }
            default:
                return null;
        }
    }

    private void UpdateRVOProp(float deltaTime, CrowdSimulator simulator)
    {
        if (target != null)
        {
            Vector3 fromTarget = m_soldierPos - target.soldierPos;
            float dist = fromTarget.Length();
            // The goal lies on the line to the target at 75% of attack range, or at the present
            // distance if that is smaller. With range 8 and distance 10 the unit stops 6 away; at
            // distance 4 it stays put rather than backing off.
            float d = MathF.Min(dist, prop.attackRange * 0.75f);
            // Standing exactly on the target gives no direction; the goal is then the target itself.
            m_goal = dist > 0f ? target.soldierPos + fromTarget / dist * d : target.soldierPos;
        }
        // Without a target m_goal keeps its last value, so the unit still walks to where it was
        // heading.
        m_goalDis = Vector3.Distance(m_soldierPos, m_goal);

        float maxSpeed;
        Vector3 goalPoint = m_goal;
        if (currState != AIState.Attack && currState != AIState.Skill)
        {
            simulator.SetRadius(index, radius);
            maxSpeed = m_runSpeed;
        }
        else
        {
            // An attacking or casting unit aims for its own position with at most 0.2 speed, so it
            // roughly holds its ground.
            goalPoint = m_soldierPos;
            // Units with a range over 10 shrink their agent while attacking; the branch above
            // restores the radius once they leave the state.
            if (prop.attackRange > 10)
                simulator.SetRadius(index, 0.1f);
            maxSpeed = 0.2f;
        }
        // The wanted speed falls with the distance left, so a unit 0.5 from its goal asks for 0.5.
        // The simulator acts on this at its next step.
        simulator.SetTarget(index, new Vector2(goalPoint.X, goalPoint.Z), MathF.Min(m_goalDis, maxSpeed), maxSpeed);

        // Reads what the simulator last computed and moves towards it by at most one step's
        // travel: with the point 2 away, speed 3 and a 0.1 s step, the unit moves 0.3.
        Vector2 p = simulator.GetPosition(index);
        Vector2 s = simulator.GetCalculatedTargetPoint(index) - p;
        float len = s.Length();
        float maxStep = simulator.GetCalculatedSpeed(index) * deltaTime;
        if (len > 0f && len > maxStep)
            s *= maxStep / len;
        Vector2 next = p + s;
        // The simulator is flat: its Y is world Z, and the unit keeps its own height.
        soldierPos = new Vector3(next.X, m_soldierPos.Y, next.Y);
        simulator.SetPosition(index, next);
    }

    // ---- state step -------------------------------------------------------------------

    public void UpdateState(float deltaTime)
    {
        GPUAnimationAsset a = animationAsset;
        switch (currState)
        {
            case AIState.Attack:
                m_animFrame += m_attackAnimSpeed * deltaTime;
                // With 30 frames and a trigger at 0.5 the hit lands at frame 15. Testing before
                // EndClip means a long step that also finishes the clip still lands it.
                if (m_attackTrigger && m_animFrame / a.attackFrame >= prop.attackTriggerPercent)
                {
                    m_attackTrigger = false;
                    if (target != null)
                    {
                        // Passes the raw attack value; the target applies its own multiplier in
                        // Damage.
                        if (string.IsNullOrEmpty(prop.projectile))
                            target.Damage(prop.attack);
                        else
                            UnitFxLinks.FireProjectile(prop.projectile, this, target, Vector3.Zero, m_levelService);
                    }
                }
                EndClip(deltaTime);
                break;
            case AIState.Skill:
                m_animFrame += m_skillAnimSpeed * deltaTime;
                if (m_skillTrigger && m_animFrame / a.attackFrame >= prop.attackTriggerPercent)
                {
                    m_skillTrigger = false;
                    if (m_skill != null && m_findQuery != null)
                        m_skill.Cast(m_findQuery, m_goalDis);
                }
                EndClip(deltaTime);
                break;
            case AIState.Death:
                // In Death m_animFrame serves as shrink progress from 0 to 1, reached in about
                // 0.14 s.
                if (m_animFrame < 1f)
                {
                    m_animFrame += 7f * deltaTime;
                    soldierScale = maxSize * Math.Clamp(1f - m_animFrame, 0f, 1f);
                }
                break;
            case AIState.Win:
                PlayLoop(a.winFrameStart, a.winFrame, a.winSpeed, deltaTime);
                break;
            default:
                IdleOrRun(deltaTime);
                break;
        }
        StepTimers(deltaTime);
    }

    private void EndClip(float deltaTime)
    {
        GPUAnimationAsset a = animationAsset;
        bool finished = false;
        // Holds the frame at the clip's end, then leaves for Idle or Run, whose PlayLoop
        // overwrites animV in the same step.
        if (m_animFrame >= a.attackFrame)
        {
            m_animFrame = a.attackFrame;
            finished = true;
        }
        animV = (m_animFrame + a.attackFrameStart) / a.animFrameSum;
        if (finished)
            IdleOrRun(deltaTime);
    }

    private void IdleOrRun(float deltaTime)
    {
        // Before battle m_goalDis is still 0, which selects Idle.
        GotoState(m_goalDis <= 1f ? AIState.Idle : AIState.Run);
        GPUAnimationAsset a = animationAsset;
        if (currState == AIState.Idle)
            PlayLoop(a.idleFrameStart, a.idleFrame, a.idleSpeed, deltaTime);
        else
            PlayLoop(a.runFrameStart, a.runFrame, a.runSpeed, deltaTime);
    }

    private void PlayLoop(int frameStart, int frameCount, float speed, float deltaTime)
    {
        m_animFrame += speed * deltaTime;
        // The counter keeps growing and is wrapped only here: frame 47 of a 20-frame clip shows
        // frame 7. A clip without frames would otherwise give NaN.
        float inClip = frameCount > 0 ? m_animFrame % frameCount : 0f;
        animV = (inClip + frameStart) / animationAsset.animFrameSum;
    }

    // ---- states and lifecycle ---------------------------------------------------------

    public void GotoState(AIState state)
    {
        // Re-entering the current state must not rewind the clip, rearm the trigger or call OnDead
        // again.
        if (state == currState)
            return;
        currState = state;
        m_animFrame = 0f;
        switch (state)
        {
            case AIState.Attack:
                m_attackTrigger = true;
                m_nextAttackTime = m_attakSpeed;
                break;
            case AIState.Skill:
                m_skillTrigger = true;
                m_nextSkillTime = 0f;
                m_nextAttackTime = m_attakSpeed + 0.2f;
                break;
            case AIState.Death:
                SetAgentLayer(LayerDead);
                m_levelService?.OnDead(this, local);
                // A reliving unit keeps its buffer running for its next life; otherwise the buffer
                // stops for good.
                if (autoRelive)
                    m_reliveTimer = ReliveDelay;
                else
                    ShutdownBuffer();
                break;
            case AIState.Win:
                ShutdownBuffer();
                break;
        }
    }

    /// <summary>Pops the unit in: zero scale, then after the delay an out-back bounce to full size.</summary>
    public void BounceBornAnim(float delayTime)
    {
        soldierScale = Vector3.Zero;
        m_bounceDelay = Math.Max(0f, delayTime);
        m_bounceTime = 0f;
    }

    /// <summary>The unit is discarded: its buffer stops and is dropped, and a pending relive is dropped.</summary>
    public void Shutdown()
    {
        m_buffer?.Shutdown();
        m_buffer = null;
        m_haveShutdown = true;
        m_reliveTimer = -1f;
    }

    /// <summary>
    /// Keeps the reference, so a later Shutdown stops the buffer a second time; buffers must
    /// tolerate that.
    /// </summary>
    private void ShutdownBuffer() => m_buffer?.Shutdown();

    private void StepTimers(float deltaTime)
    {
        if (m_reliveTimer >= 0f)
        {
            m_reliveTimer -= deltaTime;
            if (m_reliveTimer <= 0f)
            {
                m_reliveTimer = -1f;
                // A unit can enter Death after Shutdown and start the timer again; the flag then
                // keeps it from coming back.
                if (!m_haveShutdown)
                    Relive();
            }
        }
        if (m_bounceTime >= 0f)
        {
            // The scale stays untouched during the delay, and the bounce itself begins on the step
            // after it runs out.
            if (m_bounceDelay > 0f)
            {
                m_bounceDelay -= deltaTime;
                return;
            }
            m_bounceTime = MathF.Min(m_bounceTime + deltaTime, BounceDuration);
            float x = OutBack(m_bounceTime / BounceDuration);
            // OutBack peaks near 1.1, so the squared scale swells to about 1.21 times full size,
            // then ends exactly at maxSize because the time is capped.
            soldierScale = maxSize * (x * x);
            if (m_bounceTime >= BounceDuration)
                m_bounceTime = -1f;
        }
    }

    private void Relive()
    {
        SetAgentLayer(LayerAgent);
        soldierPos = oriSoliderPos;
        hp = prop.hp;
        // The agent must move along with the unit, since the next AI step reads the position back
        // from the simulator.
        if (m_sim != null && index >= 0 && index < m_sim.Count)
            m_sim.SetPosition(index, new Vector2(oriSoliderPos.X, oriSoliderPos.Z));
        currState = AIState.Idle;
        m_animFrame = 0f;
        BounceBornAnim(0f);
    }

    private void SetAgentLayer(int bits)
    {
        if (m_sim != null && index >= 0 && index < m_sim.Count)
            m_sim.SetLayer(index, bits);
    }

    // ---- helpers ----------------------------------------------------------------------

    /// <summary>Nearest integer, exact halves to the even neighbour.</summary>
    private static int Round(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    private static float ClipSpeed(float assetSpeed, int frames, float interval)
    {
        // Fits the clip into 90% of the interval so it ends before the next attack is due: 30
        // frames over 1 s need about 33.3 frames per second. A faster asset speed wins.
        float fit = frames / (interval * 0.9f);
        // A zero interval would give an infinite speed; the largest finite one plays the clip in one step.
        if (float.IsInfinity(fit) || float.IsNaN(fit))
            fit = float.MaxValue;
        return MathF.Max(assetSpeed, fit);
    }

    /// <summary>Overshoots past 1 and settles, as x runs from 0 to 1.</summary>
    internal static float OutBack(float t)
    {
        const float c1 = 1.70158f;
        const float c3 = c1 + 1f;
        float u = t - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }

    /// <summary>The rotation that turns +z towards the direction with world up kept up; the fallback when there is none.</summary>
    internal static Quaternion LookRotation(Vector3 forward, Quaternion fallback) =>
        Facing.LookRotation(forward, Vector3.UnitY, fallback);
}
