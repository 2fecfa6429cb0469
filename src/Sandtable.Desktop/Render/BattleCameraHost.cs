using System.Numerics;
using Raylib_cs;
using Sandtable.Engine.Input;
using Sandtable.Game.Battle;

namespace Sandtable.Desktop.Render;

/// <summary>
/// The main camera on the desktop: the game's camera system picks and glides between the
/// viewpoints; the mouse is the finger that pans during a battle. Hands raylib the camera.
/// Registered with the pointer router it hears only pointers the interface left to the world;
/// otherwise it reads the mouse itself.
/// </summary>
internal sealed class BattleCameraHost : IPointerHandler
{
    private readonly CameraSystem m_system;
    private readonly Dictionary<int, CameraFinger> m_fingers = new();
    private CameraFinger? m_mouse;
    private bool m_routed;
    private float m_width = 1f;

    public BattleCameraHost(CameraSystem? system = null)
    {
        m_system = system ?? CameraSystem.CreateDefault();
    }

    public CameraSystem System => m_system;

    /// <summary>Feeds the mouse to the pan and runs its late step, for a camera no game scene steps.</summary>
    public void Update(float deltaTime, float unscaledDeltaTime, int width, int height)
    {
        Poll(width, height);
        m_system.warDragCamera?.LateUpdate(deltaTime, unscaledDeltaTime);
    }

    /// <summary>The window's size and, unless the router feeds it, the mouse; the game's frame runs the pan.</summary>
    public void Poll(int width, int height)
    {
        WarDragCamera? drag = m_system.warDragCamera;
        if (drag == null)
            return;
        drag.screenSize = new Vector2(width, height);
        m_width = width;
        // The wheel zooms the battle; elsewhere the camera keeps its viewpoints.
        m_system.Zoom(Raylib.GetMouseWheelMove());
        if (!m_routed)
            PollMouse(drag);
    }

    /// <summary>Follows the pointers the interface leaves to the world instead of reading the mouse.</summary>
    public void Listen(PointerRouter router)
    {
        router.AddWorldObserver(this);
        m_routed = true;
    }

    /// <summary>Pointer events from the router: never consumed, only followed.</summary>
    public bool OnPointer(in PointerEvent e)
    {
        WarDragCamera? drag = m_system.warDragCamera;
        if (drag == null)
            return false;
        Vector2 point = Mirror(e.ScreenPosition);
        switch (e.Phase)
        {
            case PointerPhase.Down:
                var finger = new CameraFinger(e.PointerId, point, startedOverGui: false);
                m_fingers[e.PointerId] = finger;
                drag.OnFingerDown(finger);
                break;
            case PointerPhase.Up:
                if (m_fingers.Remove(e.PointerId, out CameraFinger? lifted))
                    drag.OnFingerUp(lifted);
                break;
            default:
                if (m_fingers.TryGetValue(e.PointerId, out CameraFinger? moved))
                    moved.MoveTo(point);
                break;
        }
        return false;
    }

    // The game's screen x grows to the camera's +x, raylib's to its −x: mirror it.
    private Vector2 Mirror(Vector2 screen) => new(m_width - screen.X, screen.Y);

    private void PollMouse(WarDragCamera drag)
    {
        Vector2 point = Mirror(Raylib.GetMousePosition());
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            m_mouse = new CameraFinger(0, point, startedOverGui: false);
            drag.OnFingerDown(m_mouse);
        }
        else if (m_mouse != null)
        {
            m_mouse.MoveTo(point);
            if (!Raylib.IsMouseButtonDown(MouseButton.Left))
            {
                drag.OnFingerUp(m_mouse);
                m_mouse = null;
            }
        }
    }

    /// <summary>The camera for raylib, its view widened for windows squatter than portrait.</summary>
    public Camera3D ToCamera(int width, int height)
    {
        Vector3 position = m_system.cameraMain.WorldPosition;
        Quaternion rotation = m_system.cameraMain.WorldRotation;
        float aspect = height > 0 ? (float)width / height : CameraSystem.PortraitAspect;
        float fov = m_system.FieldOfViewFor(aspect);
        return new Camera3D
        {
            Position = position,
            Target = position + Vector3.Transform(Vector3.UnitZ, rotation) * 10f,
            Up = Vector3.Transform(Vector3.UnitY, rotation),
            FovY = fov,
            Projection = CameraProjection.Perspective,
        };
    }
}
