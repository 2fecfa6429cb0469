using System.Numerics;

namespace Sandtable.Engine.Crowd;

/// <summary>
/// Local avoidance for disc agents on the ground plane (x, z as a Vector2). Each step every
/// enabled agent picks the velocity closest to the one it wants that keeps it clear of its
/// nearest neighbours for a time horizon, with each pair sharing the effort.
///
/// Agents are addressed by the index <see cref="AddAgent(Vector2, in AgentSettings)"/> returned;
/// the data lives in flat arrays. A step computes every new velocity from the positions and
/// velocities of the previous step only, then moves all agents, so the result does not depend
/// on the order of agents or on <see cref="Threads"/>.
///
/// With more than one thread, worker threads start at the first parallel step and live until
/// <see cref="Dispose"/>. Every method is for one thread at a time.
/// </summary>
public sealed class CrowdSimulator : IDisposable
{
    private const int InitialCapacity = 64;
    private const int ChunkSize = 16;
    private const int MoveChunkSize = 256;
    private const float Epsilon = 1e-5f;

    private int m_count;
    private Vector2[] m_position = new Vector2[InitialCapacity];
    private Vector2[] m_velocity = new Vector2[InitialCapacity];
    private Vector2[] m_newVelocity = new Vector2[InitialCapacity];
    private float[] m_elevation = new float[InitialCapacity];
    private float[] m_radius = new float[InitialCapacity];
    private int[] m_layer = new int[InitialCapacity];
    private int[] m_collidesWith = new int[InitialCapacity];
    private int[] m_maxNeighbours = new int[InitialCapacity];
    private float[] m_neighbourDist = new float[InitialCapacity];
    private float[] m_timeHorizon = new float[InitialCapacity];
    private float[] m_timeHorizonObst = new float[InitialCapacity];
    private float[] m_maxSpeed = new float[InitialCapacity];
    private float[] m_desiredSpeed = new float[InitialCapacity];
    private Vector2[] m_target = new Vector2[InitialCapacity];
    private Vector2[] m_calculatedTarget = new Vector2[InitialCapacity];
    private float[] m_calculatedSpeed = new float[InitialCapacity];
    private bool[] m_enabled = new bool[InitialCapacity];
    // Where each agent's neighbours were found last step: only makes the next search cheaper.
    private float[] m_searchGuess = new float[InitialCapacity];

    private int m_threads = 1;
    private readonly NeighbourGrid m_grid = new();
    private AgentWorkspace[] m_workspaces = [new AgentWorkspace()];
    private readonly Action<int> m_job;
    private CrowdWorkerPool? m_pool;
    private int m_nextChunk;
    private int m_chunksDone;
    private int m_nextMoveChunk;
    private float m_stepDt;
    private ParallelChoice m_choice;

    public CrowdSimulator()
    {
        m_job = RunChunks;
    }

    /// <summary>Number of agents added since the last <see cref="Clear"/>.</summary>
    public int Count => m_count;

    /// <summary>Worker count of a step: 1 runs on the calling thread, 0 uses every core, n uses n threads.</summary>
    public int Threads
    {
        get => m_threads;
        set => m_threads = Math.Max(0, value);
    }

    /// <summary>Simulated positions of all agents, index = agent index.</summary>
    public ReadOnlySpan<Vector2> Positions => m_position.AsSpan(0, m_count);

    /// <summary>Velocities of all agents after the last step.</summary>
    public ReadOnlySpan<Vector2> Velocities => m_velocity.AsSpan(0, m_count);

    /// <summary>Adds an enabled agent standing still at a ground position; returns its index (0, 1, 2... in order of addition).</summary>
    public int AddAgent(Vector2 position, in AgentSettings s)
    {
        if (m_count == m_position.Length)
            Grow(m_count * 2);
        int i = m_count++;
        m_position[i] = position;
        m_velocity[i] = Vector2.Zero;
        m_newVelocity[i] = Vector2.Zero;
        m_elevation[i] = 0f;
        m_radius[i] = Math.Max(0f, s.Radius);
        m_layer[i] = s.Layer;
        m_collidesWith[i] = s.CollidesWith;
        m_maxNeighbours[i] = Math.Max(0, s.MaxNeighbours);
        m_neighbourDist[i] = Math.Max(0f, s.NeighbourDist);
        m_timeHorizon[i] = s.TimeHorizon;
        m_timeHorizonObst[i] = s.TimeHorizonObst;
        m_maxSpeed[i] = Math.Max(0f, s.MaxSpeed);
        m_desiredSpeed[i] = 0f;
        m_target[i] = position;
        m_calculatedTarget[i] = position;
        m_calculatedSpeed[i] = 0f;
        m_enabled[i] = true;
        m_searchGuess[i] = float.PositiveInfinity;
        return i;
    }

    /// <summary>Adds an agent at (x, z) of a world position, keeping y as its elevation.</summary>
    public int AddAgent(Vector3 position, in AgentSettings s)
    {
        int i = AddAgent(new Vector2(position.X, position.Z), s);
        m_elevation[i] = position.Y;
        return i;
    }

    /// <summary>Removes every agent; the next agent added gets index 0. Storage is kept.</summary>
    public void Clear() => m_count = 0;

    /// <summary>Advances every enabled agent by dt seconds.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f) || m_count == 0)
            return;
        m_stepDt = dt;
        int count = m_count;

        float maxRadius = 0f;
        int maxNeighbours = 0;
        for (int i = 0; i < count; i++)
        {
            if (!m_enabled[i])
                continue;
            maxRadius = Math.Max(maxRadius, m_radius[i]);
            maxNeighbours = Math.Max(maxNeighbours, m_maxNeighbours[i]);
        }
        // Cells of one and a half discs across measured fastest for soldier crowds: fewer cells to visit
        // than one disc, fewer discs to test than two.
        m_grid.Build(m_position.AsSpan(0, count), m_enabled.AsSpan(0, count), m_layer.AsSpan(0, count), Math.Max(3f * maxRadius, 0.25f));

        // Few agents are not worth waking threads for; the pool keeps its size so the threads are not churned.
        int workers = m_threads == 0 ? Environment.ProcessorCount : m_threads;
        if (count <= ChunkSize)
            workers = 1;
        EnsureWorkspaces(workers, maxNeighbours);
        m_nextChunk = 0;
        m_chunksDone = 0;
        m_nextMoveChunk = 0;
        // "Every core" goes wide only while that pays on this machine's current load.
        bool measured = m_threads == 0 && workers > 1;
        bool wide = workers > 1 && (!measured || m_choice.NextIsWide());
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        if (!wide)
        {
            m_job(0);
        }
        else
        {
            if (m_pool == null || m_pool.Workers != workers)
            {
                m_pool?.Dispose();
                m_pool = new CrowdWorkerPool(workers, m_job);
            }
            m_pool.Run();
        }
        if (measured)
            m_choice.Record(wide, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds / count);
    }

    /// <summary>The simulated position.</summary>
    public Vector2 GetPosition(int i) => m_position[Check(i)];

    /// <summary>
    /// Puts the agent somewhere else (a write-back or a teleport). The calculated target point
    /// moves with it, so a caller following that point does not drift back.
    /// </summary>
    public void SetPosition(int i, Vector2 position)
    {
        m_position[Check(i)] = position;
        m_calculatedTarget[i] = position;
    }

    public float GetElevation(int i) => m_elevation[Check(i)];

    public void SetElevation(int i, float elevation) => m_elevation[Check(i)] = elevation;

    public Vector2 GetVelocity(int i) => m_velocity[Check(i)];

    public float GetRadius(int i) => m_radius[Check(i)];

    public void SetRadius(int i, float radius) => m_radius[Check(i)] = Math.Max(0f, radius);

    public int GetLayer(int i) => m_layer[Check(i)];

    public void SetLayer(int i, int layer) => m_layer[Check(i)] = layer;

    public int GetCollidesWith(int i) => m_collidesWith[Check(i)];

    public void SetCollidesWith(int i, int mask) => m_collidesWith[Check(i)] = mask;

    public int GetMaxNeighbours(int i) => m_maxNeighbours[Check(i)];

    public void SetMaxNeighbours(int i, int maxNeighbours) => m_maxNeighbours[Check(i)] = Math.Max(0, maxNeighbours);

    public float GetNeighbourDist(int i) => m_neighbourDist[Check(i)];

    public void SetNeighbourDist(int i, float dist) => m_neighbourDist[Check(i)] = Math.Max(0f, dist);

    public float GetTimeHorizon(int i) => m_timeHorizon[Check(i)];

    public void SetTimeHorizon(int i, float seconds) => m_timeHorizon[Check(i)] = seconds;

    public float GetTimeHorizonObst(int i) => m_timeHorizonObst[Check(i)];

    public void SetTimeHorizonObst(int i, float seconds) => m_timeHorizonObst[Check(i)] = seconds;

    public float GetMaxSpeed(int i) => m_maxSpeed[Check(i)];

    public void SetMaxSpeed(int i, float speed) => m_maxSpeed[Check(i)] = Math.Max(0f, speed);

    /// <summary>Where the agent wants to go, how fast it would like to go and how fast it may go.</summary>
    public void SetTarget(int i, Vector2 point, float desiredSpeed, float maxSpeed)
    {
        m_target[Check(i)] = point;
        m_desiredSpeed[i] = Math.Max(0f, desiredSpeed);
        m_maxSpeed[i] = Math.Max(0f, maxSpeed);
    }

    public Vector2 GetTarget(int i) => m_target[Check(i)];

    public float GetDesiredSpeed(int i) => m_desiredSpeed[Check(i)];

    /// <summary>Where the last step took the agent (its position unless it was set since).</summary>
    public Vector2 GetCalculatedTargetPoint(int i) => m_calculatedTarget[Check(i)];

    /// <summary>The agent's speed after the last step.</summary>
    public float GetCalculatedSpeed(int i) => m_calculatedSpeed[Check(i)];

    /// <summary>A disabled agent neither moves nor is avoided by others.</summary>
    public bool IsEnabled(int i) => m_enabled[Check(i)];

    public void SetEnabled(int i, bool enabled)
    {
        m_enabled[Check(i)] = enabled;
        if (!enabled)
        {
            m_velocity[i] = Vector2.Zero;
            m_calculatedSpeed[i] = 0f;
        }
    }

    /// <summary>Stops the worker threads, if any were started.</summary>
    public void Dispose()
    {
        m_pool?.Dispose();
        m_pool = null;
    }

    private void EnsureWorkspaces(int workers, int maxNeighbours)
    {
        if (m_workspaces.Length < workers)
        {
            var grown = new AgentWorkspace[workers];
            for (int w = 0; w < workers; w++)
                grown[w] = w < m_workspaces.Length ? m_workspaces[w] : new AgentWorkspace();
            m_workspaces = grown;
        }
        for (int w = 0; w < workers; w++)
            m_workspaces[w].Ensure(maxNeighbours);
    }

    /// <summary>
    /// One worker's share of a step: velocity chunks while any are left, then, once every
    /// velocity is known, chunks of moving the agents.
    /// </summary>
    private void RunChunks(int worker)
    {
        AgentWorkspace ws = m_workspaces[worker];
        int count = m_count;
        int chunks = (count + ChunkSize - 1) / ChunkSize;
        while (true)
        {
            int chunk = Interlocked.Increment(ref m_nextChunk) - 1;
            if (chunk >= chunks)
                break;
            int from = chunk * ChunkSize, to = Math.Min(from + ChunkSize, count);
            try
            {
                for (int i = from; i < to; i++)
                    m_newVelocity[i] = m_enabled[i] ? ComputeVelocity(i, ws) : Vector2.Zero;
            }
            finally
            {
                // Counted even on failure, so the others are not left waiting for it.
                Interlocked.Increment(ref m_chunksDone);
            }
        }

        // Positions must stay as they were until the last velocity is in.
        var spin = new SpinWait();
        while (Volatile.Read(ref m_chunksDone) < chunks)
            spin.SpinOnce(-1);

        float dt = m_stepDt;
        while (true)
        {
            int from = (Interlocked.Increment(ref m_nextMoveChunk) - 1) * MoveChunkSize;
            if (from >= count)
                return;
            for (int i = from, to = Math.Min(from + MoveChunkSize, count); i < to; i++)
            {
                if (!m_enabled[i])
                    continue;
                Vector2 v = m_newVelocity[i];
                Vector2 p = m_position[i] + v * dt;
                m_velocity[i] = v;
                m_position[i] = p;
                m_calculatedTarget[i] = p;
                m_calculatedSpeed[i] = v.Length();
            }
        }
    }

    /// <summary>The new velocity of agent i, from the positions and velocities of the previous step only.</summary>
    private Vector2 ComputeVelocity(int i, AgentWorkspace ws)
    {
        float dt = m_stepDt;
        Vector2 p = m_position[i];
        Vector2 v = m_velocity[i];
        float maxSpeed = m_maxSpeed[i];

        Vector2 preferred = Vector2.Zero;
        Vector2 toTarget = m_target[i] - p;
        float dist = toTarget.Length();
        if (dist > 0f)
        {
            // Slow down so the agent stops on its target rather than overshooting it.
            float speed = Math.Min(Math.Min(m_desiredSpeed[i], maxSpeed), dist / dt);
            preferred = toTarget * (speed / dist);
        }

        int maxNeighbours = m_maxNeighbours[i];
        int k = m_grid.Query(i, p, m_neighbourDist[i], m_searchGuess[i], m_collidesWith[i], maxNeighbours, ws.Neighbours, ws.DistSq);
        // Crowds move little in a step, so a bit beyond this step's farthest neighbour will usually do next time.
        m_searchGuess[i] = k == maxNeighbours && k > 0 ? MathF.Sqrt(ws.DistSq[k - 1]) * 1.2f + 0.2f : float.PositiveInfinity;
        if (k == 0)
            return preferred;

        float invHorizon = 1f / Math.Max(m_timeHorizon[i], 1e-3f);
        float invDt = 1f / dt;
        float radius = m_radius[i];
        int layer = m_layer[i];
        Span<OrcaLine> lines = ws.Lines.AsSpan(0, k);
        for (int n = 0; n < k; n++)
        {
            int j = ws.Neighbours[n];
            Vector2 relPos = m_position[j] - p;
            Vector2 relVel = v - m_velocity[j];
            float distSq = ws.DistSq[n];
            float r = radius + m_radius[j];
            float rSq = r * r;
            Vector2 direction, u;
            if (distSq > rSq)
            {
                // Apart: keep relVel out of the cone of velocities that touch within the horizon.
                Vector2 w = relVel - invHorizon * relPos;
                float wLenSq = w.LengthSquared();
                float along = Vector2.Dot(w, relPos);
                if (along < 0f && along * along > rSq * wLenSq)
                {
                    // Nearest boundary point is on the cone's rounded tip.
                    float wLen = MathF.Sqrt(wLenSq);
                    Vector2 unit = w / wLen;
                    direction = new Vector2(unit.Y, -unit.X);
                    u = (r * invHorizon - wLen) * unit;
                }
                else
                {
                    float leg = MathF.Sqrt(distSq - rSq);
                    if (relPos.X * w.Y - relPos.Y * w.X > 0f)
                        direction = new Vector2(relPos.X * leg - relPos.Y * r, relPos.X * r + relPos.Y * leg) / distSq;
                    else
                        direction = -new Vector2(relPos.X * leg + relPos.Y * r, -relPos.X * r + relPos.Y * leg) / distSq;
                    u = Vector2.Dot(relVel, direction) * direction - relVel;
                }
            }
            else
            {
                // Already overlapping: separate within this one step.
                Vector2 w = relVel - invDt * relPos;
                float wLen = w.Length();
                Vector2 unit;
                if (wLen > Epsilon)
                {
                    unit = w / wLen;
                }
                else
                {
                    // Same place, same velocity: push the pair apart along a direction fixed by their indices.
                    float angle = Math.Min(i, j) * 2.3999632f;
                    unit = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                    if (i > j)
                        unit = -unit;
                }
                direction = new Vector2(unit.Y, -unit.X);
                u = (r * invDt - wLen) * unit;
            }
            // Share the effort when the other agent avoids this one too; otherwise take all of it.
            float share = (layer & m_collidesWith[j]) != 0 ? 0.5f : 1f;
            lines[n].Point = v + share * u;
            lines[n].Direction = direction;
        }
        return VelocityProgram.Solve(lines, maxSpeed, preferred, ws.Scratch);
    }

    private int Check(int i)
    {
        if ((uint)i >= (uint)m_count)
            throw new ArgumentOutOfRangeException(nameof(i), i, "no such agent");
        return i;
    }

    private void Grow(int capacity)
    {
        Array.Resize(ref m_position, capacity);
        Array.Resize(ref m_velocity, capacity);
        Array.Resize(ref m_newVelocity, capacity);
        Array.Resize(ref m_elevation, capacity);
        Array.Resize(ref m_radius, capacity);
        Array.Resize(ref m_layer, capacity);
        Array.Resize(ref m_collidesWith, capacity);
        Array.Resize(ref m_maxNeighbours, capacity);
        Array.Resize(ref m_neighbourDist, capacity);
        Array.Resize(ref m_timeHorizon, capacity);
        Array.Resize(ref m_timeHorizonObst, capacity);
        Array.Resize(ref m_maxSpeed, capacity);
        Array.Resize(ref m_desiredSpeed, capacity);
        Array.Resize(ref m_target, capacity);
        Array.Resize(ref m_calculatedTarget, capacity);
        Array.Resize(ref m_calculatedSpeed, capacity);
        Array.Resize(ref m_enabled, capacity);
        Array.Resize(ref m_searchGuess, capacity);
    }
}
