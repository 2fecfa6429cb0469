/*
 * Drives child animations and callbacks from a single clock. Add fills the entry list, ApplyLoop
 * walks it up to the current time, and an entry's Done flag keeps it from running again until
 * RestartLoop or Rewind clears it. Child bodies are pooled, so the version stored with an entry
 * tells whether the body is still the same animation. TweenManager collects the children through
 * TakeChildren before ResetState empties the list.
 */
namespace Sandtable.Engine.Tweens;

/// <summary>
/// The pooled body of a <see cref="Sequence"/>: children and callbacks placed on one timeline,
/// kept sorted by start time (equal times in the order they were added). Sequences loop by
/// restarting; a yoyo loop type is played as a restart.
/// </summary>
internal sealed class SequenceCore : Animation
{
    internal sealed class Entry
    {
        public float Start;
        public Animation? Child;
        public int ChildVersion;
        public Action? Callback;
        public bool Done;
    }

    private readonly List<Entry> m_entries = new();
    private float m_duration;
    /// <summary>
    /// Where Join places its tween. The Sequence handle sets it for tweens and intervals; callbacks
    /// leave it alone.
    /// </summary>
    internal float LastStart;

    internal override float LoopDuration => m_duration;

    internal float Duration => m_duration;

    internal void Add(float start, Animation? child, Action? callback)
    {
        var entry = new Entry { Start = Math.Max(0f, start), Child = child, Callback = callback };
        if (child != null)
        {
            entry.ChildVersion = child.Version;
            child.Parent = this;
            child.CompletedLoops = 0;
            // The child's length is read only here: a 2 s child at 1 s stretches a 2.5 s timeline
            // to 3 s.
            m_duration = Math.Max(m_duration, entry.Start + child.FullDuration);
        }
        else
        {
            m_duration = Math.Max(m_duration, entry.Start);
        }
        // Searching from the back with a strict comparison keeps ties in order: adding 1 to starts
        // 0, 1, 1, 2 gives index 3.
        int index = m_entries.Count;
        while (index > 0 && m_entries[index - 1].Start > entry.Start)
            index--;
        m_entries.Insert(index, entry);
    }

    internal void AddInterval(float seconds) => m_duration += Math.Max(0f, seconds);

    protected override void Begin()
    {
    }

    protected override void ApplyLoop(float time, int loop)
    {
        // Remembered so the loop can tell when a callback rewound the sequence, which makes its
        // time argument stale.
        int rewinds = Rewinds;
        for (int i = 0; i < m_entries.Count; i++)
        {
            var entry = m_entries[i];
            if (entry.Start > time)
                break;
            if (entry.Done)
                continue;
            if (entry.Callback != null)
            {
                // Set before the call, so a restart from inside the callback can clear it without
                // being overwritten.
                entry.Done = true;
                entry.Callback();
            }
            else if (entry.Child != null)
            {
                var child = entry.Child;
                if (!child.IsLive(entry.ChildVersion))
                {
                    entry.Done = true;
                    continue;
                }
                // The child runs on its own time: at 2.5 s, one placed at 1 s is sent to 1.5 s.
                bool end = child.Goto(time - entry.Start, allowEndless: false);
                child.UpdateAction?.Invoke();
                if (end)
                {
                    // Done but not killed, so the child can play again in the next loop.
                    entry.Done = true;
                    child.CompleteAction?.Invoke();
                }
            }
            // A callback may have killed or restarted this sequence.
            if (Killed || !InUse || rewinds != Rewinds)
                return;
        }
    }

    protected override void RestartLoop()
    {
        for (int i = 0; i < m_entries.Count; i++)
        {
            var entry = m_entries[i];
            entry.Done = false;
            if (entry.Child != null && entry.Child.Version == entry.ChildVersion)
                entry.Child.CompletedLoops = 0;
        }
    }

    internal override void Rewind()
    {
        Rewinds++;
        Elapsed = 0;
        CompletedLoops = 0;
        RestartLoop();
        // Latest first, so where children share a property the earliest start value wins.
        for (int i = m_entries.Count - 1; i >= 0; i--)
        {
            var child = m_entries[i].Child;
            if (child != null && child.IsLive(m_entries[i].ChildVersion) && child.Started)
                child.Rewind();
        }
    }

    internal override void MarkKilled()
    {
        if (Killed)
            return;
        // Killed first, then the children, which the manager does not retire on their own.
        base.MarkKilled();
        for (int i = 0; i < m_entries.Count; i++)
        {
            var entry = m_entries[i];
            if (entry.Child != null && entry.Child.Version == entry.ChildVersion)
                entry.Child.MarkKilled();
        }
    }

    /// <summary>Children to recycle along with this sequence.</summary>
    internal void TakeChildren(List<Animation> into)
    {
        // Compact drops parented animations from the active list, so their bodies return to the
        // pool through here.
        for (int i = 0; i < m_entries.Count; i++)
        {
            var entry = m_entries[i];
            if (entry.Child != null && entry.Child.InUse && entry.Child.Version == entry.ChildVersion)
                into.Add(entry.Child);
        }
    }

    internal override void ResetState()
    {
        base.ResetState();
        m_entries.Clear();
        m_duration = 0f;
        LastStart = 0f;
    }
}
