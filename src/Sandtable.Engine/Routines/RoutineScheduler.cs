using System.Collections;

namespace Sandtable.Engine.Routines;

/// <summary>
/// Runs cooperative routines on the main loop. Ordering: <see cref="Start"/> runs the new
/// routine up to its first wait before it returns; routines resume in the order they were
/// started; a routine started during <see cref="Update"/> is first resumed on the next frame;
/// a wait for game time ends on the first frame whose accumulated scaled time reaches it.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> m_routines = new();
    private readonly FrameClock m_clock;

    /// <param name="clock">What <see cref="Update()"/> reads; the current world's clock when null.</param>
    public RoutineScheduler(FrameClock? clock = null) => m_clock = clock ?? SceneWorld.Current.Clock;

    /// <summary>The current world's scheduler (<see cref="SceneWorld.Routines"/>).</summary>
    public static RoutineScheduler Main => SceneWorld.Current.Routines;

    /// <summary>Replaces the current world's scheduler; tests start from an empty one.</summary>
    public static RoutineScheduler ResetMain()
    {
        var world = SceneWorld.Current;
        return world.Routines = new RoutineScheduler(world.Clock);
    }

    /// <summary>Routines that are still running.</summary>
    public int Count
    {
        get
        {
            int count = 0;
            for (int i = 0; i < m_routines.Count; i++)
            {
                if (m_routines[i].IsRunning)
                    count++;
            }
            return count;
        }
    }

    public Routine Start(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new Routine(this, routine);
        handle.Step();
        if (handle.IsRunning)
            m_routines.Add(handle);
        return handle;
    }

    /// <summary>Runs <paramref name="work"/> once, <paramref name="seconds"/> from now (game time unless <paramref name="realTime"/>).</summary>
    public Routine After(float seconds, Action work, bool realTime = false)
    {
        ArgumentNullException.ThrowIfNull(work);
        return Start(Wait(seconds, work, realTime));
    }

    public void Stop(Routine? routine) => routine?.Stop();

    private static IEnumerator Wait(float seconds, Action work, bool realTime)
    {
        if (realTime)
            yield return new WaitForSecondsRealtime(seconds);
        else
            yield return new WaitForSeconds(seconds);
        work();
    }

    public void StopAll()
    {
        for (int i = 0; i < m_routines.Count; i++)
            m_routines[i].Stop();
    }

    /// <summary>Resumes the routines whose waits are over, on the world's clock.</summary>
    public void Update() => Update(m_clock.DeltaTime, m_clock.UnscaledDeltaTime);

    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        deltaTime = float.IsFinite(deltaTime) ? Math.Max(0f, deltaTime) : 0f;
        unscaledDeltaTime = float.IsFinite(unscaledDeltaTime) ? Math.Max(0f, unscaledDeltaTime) : 0f;
        int count = m_routines.Count;
        for (int i = 0; i < count; i++)
        {
            var routine = m_routines[i];
            if (routine.IsRunning && routine.WaitOver(deltaTime, unscaledDeltaTime))
                routine.Step();
        }
        m_routines.RemoveAll(s_finished);
    }

    // Cached so that removing finished routines allocates nothing per frame.
    private static readonly Predicate<Routine> s_finished = r => !r.IsRunning;
}
