namespace Sandtable.Engine.Input;

/// <summary>
/// Lets touches reach a world handler only while enabled. Switching off refuses new downs; a
/// pointer already down keeps delivering its moves and up, so nothing is left half-dragged.
/// </summary>
public sealed class TouchDownSwitch(IPointerHandler inner) : IPointerHandler
{
    private readonly IPointerHandler m_inner = inner ?? throw new ArgumentNullException(nameof(inner));

    public bool Enabled { get; set; } = true;

    public bool OnPointer(in PointerEvent e)
    {
        if (e.Phase == PointerPhase.Down && !Enabled)
            return false;
        return m_inner.OnPointer(e);
    }
}
