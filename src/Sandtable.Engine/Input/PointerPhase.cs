/*
 * Stages of a pointer's life, by which PointerRouter captures, follows and releases it.
 */
namespace Sandtable.Engine.Input;

public enum PointerPhase
{
    Down,
    Move,
    Up,
}
