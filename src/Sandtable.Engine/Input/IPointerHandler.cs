namespace Sandtable.Engine.Input;

public interface IPointerHandler
{
    /// <summary>Handles a pointer event; true consumes it (for a down, the pointer's later events come here only).</summary>
    bool OnPointer(in PointerEvent e);
}
