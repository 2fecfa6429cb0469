namespace Sandtable.Engine.Pooling;

/// <summary>
/// A pool of reusable objects. It is filled with <c>initialSize</c> objects up front and keeps
/// at most <c>maxSize</c> idle ones; a release beyond that drops the object. Releasing an object
/// that is already idle is a caller bug: it is ignored with a warning, so the object is never
/// handed out twice.
/// </summary>
public sealed class ObjectPool<T> where T : class
{
    private readonly Func<T> m_factory;
    private readonly Action<T>? m_onGet;
    private readonly Action<T>? m_onRelease;
    private readonly Stack<T> m_idle;
    private readonly HashSet<T> m_idleSet;
    private readonly int m_maxSize;
    private int m_countAll;

    public ObjectPool(Func<T> factory, int initialSize, int maxSize, Action<T>? onGet = null, Action<T>? onRelease = null)
    {
        ArgumentNullException.ThrowIfNull(factory);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxSize, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(initialSize);
        m_factory = factory;
        m_onGet = onGet;
        m_onRelease = onRelease;
        m_maxSize = maxSize;
        int prefill = Math.Min(initialSize, maxSize);
        m_idle = new Stack<T>(prefill);
        m_idleSet = new HashSet<T>(prefill, ReferenceEqualityComparer.Instance);
        for (int i = 0; i < prefill; i++)
        {
            var item = Create();
            m_idle.Push(item);
            m_idleSet.Add(item);
        }
    }

    public int MaxSize => m_maxSize;

    /// <summary>Objects handed out and not yet released.</summary>
    public int CountActive => m_countAll - m_idle.Count;

    public int CountInactive => m_idle.Count;

    public T Get()
    {
        T item;
        if (m_idle.Count > 0)
        {
            item = m_idle.Pop();
            m_idleSet.Remove(item);
        }
        else
        {
            item = Create();
        }
        m_onGet?.Invoke(item);
        return item;
    }

    public void Release(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (m_idleSet.Contains(item))
        {
            Log.Warning($"ObjectPool<{typeof(T).Name}>: an object was released twice; the second release is ignored.");
            return;
        }
        // With nothing handed out the object came from elsewhere: adopt it so the counts stay true.
        if (CountActive == 0)
            m_countAll++;
        m_onRelease?.Invoke(item);
        if (m_idle.Count >= m_maxSize)
        {
            m_countAll--;
            return;
        }
        m_idle.Push(item);
        m_idleSet.Add(item);
    }

    /// <summary>Drops every idle object.</summary>
    public void Clear()
    {
        m_countAll -= m_idle.Count;
        m_idle.Clear();
        m_idleSet.Clear();
    }

    private T Create()
    {
        m_countAll++;
        return m_factory() ?? throw new InvalidOperationException($"ObjectPool<{typeof(T).Name}>: the factory returned null.");
    }
}
