namespace Sandtable.Engine.Tweens;

/// <summary>
/// The tweens started through one widget or node. A tween on a named property takes the property
/// over from the tween that held it before, which ends there (a punch or shake first settles back
/// on its rest value): one that starts at once takes over before the next step, as if the older
/// one had been killed where it was made; one with a delay, or inside a sequence, when it starts;
/// two steps of one sequence never end each other. <see cref="End"/> ends every
/// tween the owner started; the widget or node calls it when it is destroyed, and a tween started
/// on an ended owner ends at once.
/// </summary>
public sealed class TweenOwner
{
    private readonly List<Held> m_owned = new();
    private readonly List<(string Property, Held Tween)> m_holders = new();

    /// <summary>Whether the owner is gone; what it starts from now on ends before it runs.</summary>
    public bool Ended { get; private set; }

    /// <summary>Tweens and sequences started through this owner that are still running.</summary>
    public int ActiveCount
    {
        get
        {
            int count = 0;
            for (int i = 0; i < m_owned.Count; i++)
            {
                if (m_owned[i].Live)
                    count++;
            }
            return count;
        }
    }

    /// <summary>The owner kept in <paramref name="slot"/>, made on first use; one made for something already destroyed starts ended.</summary>
    internal static TweenOwner MadeFor(ref TweenOwner? slot, bool destroyed)
    {
        if (slot == null)
        {
            slot = new TweenOwner();
            if (destroyed)
                slot.End();
        }
        return slot;
    }

    /// <summary>Stops every tween and sequence started through this owner; the owner can start new ones.</summary>
    public void KillAll()
    {
        // Copied first: a kill runs no callbacks, but a sequence's kill reaches its children, which may be ours too.
        var owned = m_owned.ToArray();
        m_owned.Clear();
        m_holders.Clear();
        foreach (var held in owned)
        {
            if (held.Live)
                held.Body.Manager.Kill(held.Body);
        }
    }

    /// <summary>Stops everything and refuses what comes later.</summary>
    public void End()
    {
        Ended = true;
        KillAll();
    }

    internal Tween Adopt(Tween tween, string? property)
    {
        Adopt(tween.Core);
        if (tween.Live)
        {
            tween.Core.Owner = this;
            tween.Core.Property = property;
            if (property != null)
                tween.Core.Manager.QueueTakeover(tween.Core);
        }
        return tween;
    }

    internal Sequence Adopt(Sequence sequence)
    {
        Adopt(sequence.Body);
        return sequence;
    }

    /// <summary>Called as a tween of this owner starts: it becomes the holder of its property.</summary>
    internal void TakeOver(TweenCore core)
    {
        string? property = core.Property;
        if (property == null)
            return;
        var held = new Held(core);
        for (int i = 0; i < m_holders.Count; i++)
        {
            if (m_holders[i].Property != property)
                continue;
            var previous = m_holders[i].Tween;
            m_holders[i] = (property, held);
            if (previous.Live && previous.Body != core && !SameSequence(previous.Body, core))
            {
                if (previous.Body is TweenCore { Plugin: OscillationPlugin settle } && previous.Body.Started)
                    settle.Apply(1f);
                previous.Body.Manager.Kill(previous.Body);
            }
            return;
        }
        m_holders.Add((property, held));
    }

    private void Adopt(Animation body)
    {
        if (Ended)
        {
            body.Manager.Kill(body);
            return;
        }
        m_owned.RemoveAll(static h => !h.Live);
        m_owned.Add(new Held(body));
    }

    private static bool SameSequence(Animation a, Animation b)
    {
        var rootA = Root(a);
        return rootA is SequenceCore && rootA == Root(b);
    }

    private static Animation Root(Animation a)
    {
        while (a.Parent != null)
            a = a.Parent;
        return a;
    }

    private readonly record struct Held(Animation Body, int Version)
    {
        public Held(Animation body) : this(body, body.Version)
        {
        }

        public bool Live => Body.IsLive(Version);
    }
}
