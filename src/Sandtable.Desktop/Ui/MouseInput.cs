using System.Numerics;
using Raylib_cs;
using Sandtable.Engine.Input;
using Sandtable.Engine.Ui;

namespace Sandtable.Desktop.Ui;

/// <summary>
/// Turns the mouse into pointer events for the router, which offers them to the interface first;
/// what the interface refuses goes to the world. The wheel scrolls the interface under the
/// mouse; <see cref="WheelForWorld"/> holds what is left for the world this frame.
/// </summary>
internal sealed class MouseInput
{
    public const int MousePointerId = 0;

    private readonly PointerRouter m_router;
    private readonly UiCanvas m_canvas;
    private readonly Func<Vector2, WorldRay>? m_rayFor;
    private Vector2 m_last = new(float.NaN, float.NaN);
    private bool m_down;

    public MouseInput(PointerRouter router, UiCanvas canvas, Func<Vector2, WorldRay>? rayFor = null)
    {
        m_router = router;
        m_canvas = canvas;
        m_rayFor = rayFor;
    }

    /// <summary>Whether the interface took the last event sent.</summary>
    public bool LastConsumed { get; private set; }

    public float WheelForWorld { get; private set; }

    public void Poll() => Step(new MouseSample(Raylib.GetMousePosition(), Raylib.IsMouseButtonPressed(MouseButton.Left),
        Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left), Raylib.GetMouseWheelMove()));

    public void Step(in MouseSample sample)
    {
        var at = sample.Position;
        bool moved = at != m_last;
        m_last = at;
        if (sample.Pressed && m_down)
        {
            // The release was lost (the window lost focus mid-press): end the old press first.
            Send(PointerPhase.Up, at);
        }
        if (sample.Pressed)
        {
            m_down = true;
            Send(PointerPhase.Down, at);
        }
        else if (moved)
        {
            Send(PointerPhase.Move, at);
        }
        if ((sample.Released || (!sample.Down && !sample.Pressed)) && m_down)
        {
            m_down = false;
            Send(PointerPhase.Up, at);
        }
        WheelForWorld = 0f;
        if (sample.Wheel != 0f && float.IsFinite(sample.Wheel) && !m_canvas.Wheel(m_canvas.WindowToCanvas(at), sample.Wheel))
            WheelForWorld = sample.Wheel;
    }

    private void Send(PointerPhase phase, Vector2 at)
    {
        var ray = m_rayFor?.Invoke(at) ?? default;
        LastConsumed = m_router.Dispatch(new PointerEvent(MousePointerId, phase, m_canvas.WindowToCanvas(at), at, ray));
    }
}
