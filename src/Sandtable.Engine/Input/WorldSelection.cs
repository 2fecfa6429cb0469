namespace Sandtable.Engine.Input;

/// <summary>
/// Selects world objects by the ray of a touch: the nearest enabled touch box hit. At most one
/// object is selected. A touch on another object moves the selection (deselect, then select);
/// a touch on nothing deselects and is left for others. The release of the selecting finger
/// raises select-up (after deselecting an object that asks for it).
/// </summary>
public sealed class WorldSelection : IPointerHandler
{
    private readonly List<Selectable> m_selectables = new();
    private Selectable? m_pressed;
    private int m_pressedPointer = -1;

    public Selectable? Current { get; private set; }

    public IReadOnlyList<Selectable> Selectables => m_selectables;

    public void Add(Selectable selectable)
    {
        ArgumentNullException.ThrowIfNull(selectable);
        if (!m_selectables.Contains(selectable))
            m_selectables.Add(selectable);
    }

    public void Remove(Selectable selectable)
    {
        if (Current == selectable)
            Deselect();
        if (m_pressed == selectable)
            m_pressed = null;
        m_selectables.Remove(selectable);
    }

    /// <summary>The nearest enabled box the ray hits, or null.</summary>
    public Selectable? Pick(in WorldRay ray)
    {
        Selectable? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < m_selectables.Count; i++)
        {
            var candidate = m_selectables[i];
            if (!candidate.CanBeTouched)
                continue;
            candidate.GetWorldBox(out var min, out var max);
            if (ray.IntersectBox(min, max, out float distance) && distance < bestDistance)
            {
                best = candidate;
                bestDistance = distance;
            }
        }
        return best;
    }

    public void Deselect()
    {
        var current = Current;
        if (current == null)
            return;
        Current = null;
        current.IsSelected = false;
        current.Drag?.End();
        current.RaiseDeselected();
    }

    public bool OnPointer(in PointerEvent e)
    {
        switch (e.Phase)
        {
            case PointerPhase.Down:
                return OnDown(e);
            case PointerPhase.Move:
                if (e.PointerId != m_pressedPointer || Current == null || Current != m_pressed)
                    return false;
                Current.Drag?.Move(e.Ray);
                return true;
            default:
                return OnUp(e);
        }
    }

    private bool OnDown(in PointerEvent e)
    {
        var hit = Pick(e.Ray);
        if (hit != Current)
            Deselect();
        if (hit == null)
        {
            m_pressed = null;
            m_pressedPointer = -1;
            return false;
        }
        m_pressed = hit;
        m_pressedPointer = e.PointerId;
        Current = hit;
        hit.IsSelected = true;
        hit.RaiseSelected();
        // The select handler may have switched the drag on, or deselected again.
        if (Current == hit)
            hit.Drag?.Begin(e.Ray);
        return true;
    }

    private bool OnUp(in PointerEvent e)
    {
        if (e.PointerId != m_pressedPointer)
            return false;
        var pressed = m_pressed;
        m_pressed = null;
        m_pressedPointer = -1;
        if (pressed == null)
            return false;
        pressed.Drag?.End();
        if (pressed == Current && pressed.DeselectOnRelease)
            Deselect();
        pressed.RaiseSelectUp();
        return true;
    }
}
