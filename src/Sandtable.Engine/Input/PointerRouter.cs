namespace Sandtable.Engine.Input;

/// <summary>
/// Hands pointer events to the interface first and to the world only when the interface
/// refuses them. The handler that consumes a pointer's down receives that pointer's moves and
/// its up alone, until the up. World observers see, without consuming, every event of the
/// pointers the interface did not take (a camera pan, for example).
/// </summary>
public sealed class PointerRouter
{
    private readonly List<IPointerHandler> m_interface = new();
    private readonly List<IPointerHandler> m_world = new();
    private readonly List<IPointerHandler> m_observers = new();
    private readonly Dictionary<int, IPointerHandler> m_captured = new();
    private readonly Dictionary<int, bool> m_down = new();

    /// <summary>How many pointers are down anywhere on the screen.</summary>
    public int PressedCount => m_down.Count;

    public void AddInterfaceHandler(IPointerHandler handler) => AddOnce(m_interface, handler);

    public void AddWorldHandler(IPointerHandler handler) => AddOnce(m_world, handler);

    public void AddWorldObserver(IPointerHandler observer) => AddOnce(m_observers, observer);

    public void Remove(IPointerHandler handler)
    {
        m_interface.Remove(handler);
        m_world.Remove(handler);
        m_observers.Remove(handler);
    }

    /// <summary>Whether the pointer is down and went down over the interface.</summary>
    public bool IsOverInterface(int pointerId) => m_down.TryGetValue(pointerId, out bool overInterface) && overInterface;

    /// <summary>Routes one event; returns true when the interface consumed it.</summary>
    public bool Dispatch(in PointerEvent e)
    {
        switch (e.Phase)
        {
            case PointerPhase.Down:
                return DispatchDown(e);
            case PointerPhase.Up:
                bool consumed = DispatchFollowUp(e);
                m_captured.Remove(e.PointerId);
                m_down.Remove(e.PointerId);
                return consumed;
            default:
                return DispatchFollowUp(e);
        }
    }

    private bool DispatchDown(in PointerEvent e)
    {
        // A down without an up before it (a lost event): start the pointer afresh.
        m_captured.Remove(e.PointerId);
        var handler = FirstTaker(m_interface, e);
        if (handler != null)
        {
            m_captured[e.PointerId] = handler;
            m_down[e.PointerId] = true;
            return true;
        }
        m_down[e.PointerId] = false;
        Observe(e);
        handler = FirstTaker(m_world, e);
        if (handler != null)
            m_captured[e.PointerId] = handler;
        return false;
    }

    private bool DispatchFollowUp(in PointerEvent e)
    {
        bool overInterface = IsOverInterface(e.PointerId);
        if (!overInterface)
            Observe(e);
        if (m_captured.TryGetValue(e.PointerId, out var captured))
        {
            captured.OnPointer(e);
            return overInterface;
        }
        if (FirstTaker(m_interface, e) != null)
            return true;
        FirstTaker(m_world, e);
        return false;
    }

    private void Observe(in PointerEvent e)
    {
        for (int i = 0; i < m_observers.Count; i++)
            m_observers[i].OnPointer(e);
    }

    private static IPointerHandler? FirstTaker(List<IPointerHandler> handlers, in PointerEvent e)
    {
        for (int i = 0; i < handlers.Count; i++)
        {
            if (handlers[i].OnPointer(e))
                return handlers[i];
        }
        return null;
    }

    private static void AddOnce(List<IPointerHandler> list, IPointerHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!list.Contains(handler))
            list.Add(handler);
    }
}
