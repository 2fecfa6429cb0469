using System.Numerics;
using Raylib_cs;
using Sandtable.Game.Battle;

namespace Sandtable.Desktop.Render;

/// <summary>
/// The main camera on the desktop: the game's camera system picks and glides between the
/// viewpoints; the mouse is the finger that pans during a battle. Hands raylib the camera.
/// </summary>
internal sealed class BattleCameraHost
{
    private readonly CameraSystem m_system;
    private CameraFinger? m_mouse;

    public BattleCameraHost(CameraSystem? system = null)
    {
        m_system = system ?? CameraSystem.CreateDefault();
    }

    public CameraSystem System => m_system;

    /// <summary>Feeds the mouse to the pan and runs its late step.</summary>
    public void Update(float deltaTime, float unscaledDeltaTime, int width, int height)
    {
        WarDragCamera? drag = m_system.warDragCamera;
        if (drag == null)
            return;
        drag.screenSize = new Vector2(width, height);
        // The game's screen x grows to the camera's +x, raylib's to its −x: mirror it.
        Vector2 mouse = Raylib.GetMousePosition();
        var point = new Vector2(width - mouse.X, mouse.Y);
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
        drag.LateUpdate(deltaTime, unscaledDeltaTime);
    }

    /// <summary>The camera for raylib, its view widened for windows squatter than portrait.</summary>
    public Camera3D ToCamera(int width, int height)
    {
        Vector3 position = m_system.cameraMain.WorldPosition;
        Quaternion rotation = m_system.cameraMain.WorldRotation;
        float aspect = height > 0 ? (float)width / height : 0.5625f;
        float fov = m_system.fieldOfView;
        if (aspect < 0.5625f)
            fov *= 0.5625f / aspect;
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
