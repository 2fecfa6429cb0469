using System.Numerics;
using Sandtable.Engine.Scene;

namespace Sandtable.Game.Battle;

/// <summary>
/// Lets the player pan the main camera with a finger during a battle. The world follows the
/// finger across the ground plane; the camera is held inside a boundary and, once released, glides
/// back out of the outer margin of it, on real time so it settles even while the game is paused.
/// The host feeds finger events and calls <see cref="LateUpdate"/> after every other update.
/// Screen rays follow the scene's convention: the camera looks along its +z, screen right is its +x.
/// </summary>
public sealed class WarDragCamera
{
    private readonly Node m_camera;
    private readonly List<CameraFinger> m_screenFingers = new();
    private readonly List<CameraFinger> m_manualFingers = new();
    private readonly List<CameraFinger> m_filtered = new();
    private bool m_enabled = true;
    private bool m_pressed;

    public WarDragCamera(Node camera) => m_camera = camera;

    /// <summary>Ignore touches that began over the interface.</summary>
    public bool ignoreStartedOverGui = true;

    /// <summary>Height of the plane screen movements are measured on (the table top).</summary>
    public float screenDepthHeight;

    /// <summary>World movement per unit of finger movement.</summary>
    public float Sensitivity = 1f;

    /// <summary>Smoothing speed; negative applies each movement at once.</summary>
    public float Dampening = -1f;

    /// <summary>Movement still to be applied while smoothing.</summary>
    public Vector3 remainingDelta;

    /// <summary>Allowed camera area: x is world x, y is world z.</summary>
    public Vector2 boundaryMin = new(-20f, -20f);

    public Vector2 boundaryMax = new(20f, 20f);

    /// <summary>Width per axis of the band inside the boundary the camera springs back out of.</summary>
    public Vector2 camOverdragMargin2d = new(5f, 5f);

    public float dragBackSpringFactor = 10f;

    /// <summary>Vertical field of view in degrees and the screen size in pixels, for screen rays.</summary>
    public float fieldOfView = 50f;

    public Vector2 screenSize = new(1080f, 1920f);

    public Node camera => m_camera;

    /// <summary>A finger is down anywhere on the screen.</summary>
    public bool pressed => m_pressed;

    /// <summary>While disabled the camera is left alone and finger events are not heard.</summary>
    public bool enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value)
                return;
            m_enabled = value;
            if (!value)
            {
                // Fingers lifted while disabled never report up; forget them so the spring is not held off.
                m_screenFingers.Clear();
                m_pressed = false;
                remainingDelta = Vector3.Zero;
            }
        }
    }

    public void OnFingerDown(CameraFinger finger)
    {
        if (!m_enabled || m_screenFingers.Contains(finger))
            return;
        m_screenFingers.Add(finger);
        m_pressed = true;
    }

    public void OnFingerUp(CameraFinger finger)
    {
        if (!m_enabled)
            return;
        m_screenFingers.Remove(finger);
        m_manualFingers.Remove(finger);
        m_pressed = m_screenFingers.Count > 0;
    }

    /// <summary>A finger that drives the pan even if it began over the interface.</summary>
    public void AddFinger(CameraFinger finger)
    {
        if (!m_manualFingers.Contains(finger))
            m_manualFingers.Add(finger);
    }

    public void RemoveFinger(CameraFinger finger) => m_manualFingers.Remove(finger);

    public void RemoveAllFingers() => m_manualFingers.Clear();

    /// <summary>One frame of panning, clamping and spring-back.</summary>
    /// <param name="deltaTime">Scaled frame time, for smoothing.</param>
    /// <param name="unscaledDeltaTime">Real frame time, for the spring-back.</param>
    public void LateUpdate(float deltaTime, float unscaledDeltaTime)
    {
        if (!m_enabled)
            return;

        Vector3 oldPosition = m_camera.WorldPosition;
        Vector3 position = oldPosition;
        CollectFingers();
        if (m_filtered.Count > 0 && TryWorldDelta(out Vector2 worldDelta))
            position -= new Vector3(worldDelta.X, 0f, worldDelta.Y) * Sensitivity;
        foreach (var finger in m_filtered)
            finger.EndFrame();

        // Smoothing: this frame's movement joins what is left over, and a share of the total is applied.
        remainingDelta += position - oldPosition;
        float factor = DampenFactor(Dampening, deltaTime);
        Vector3 step = remainingDelta * factor;
        remainingDelta -= step;
        position = oldPosition + step;

        position.X = Math.Clamp(position.X, boundaryMin.X, boundaryMax.X);
        position.Z = Math.Clamp(position.Z, boundaryMin.Y, boundaryMax.Y);

        if (!m_pressed)
        {
            Vector3 spring = SpringBack(position);
            if (spring != Vector3.Zero)
                position += spring * dragBackSpringFactor * unscaledDeltaTime;
        }

        if (position != oldPosition)
            m_camera.WorldPosition = position;
    }

    /// <summary>From the camera to the inner edge of the margin, on each axis where the camera is in the margin.</summary>
    public Vector3 SpringBack(Vector3 position)
    {
        float innerMinX = boundaryMin.X + camOverdragMargin2d.X;
        float innerMaxX = boundaryMax.X - camOverdragMargin2d.X;
        float innerMinZ = boundaryMin.Y + camOverdragMargin2d.Y;
        float innerMaxZ = boundaryMax.Y - camOverdragMargin2d.Y;
        float x = position.X < innerMinX ? innerMinX - position.X : position.X > innerMaxX ? innerMaxX - position.X : 0f;
        float z = position.Z < innerMinZ ? innerMinZ - position.Z : position.Z > innerMaxZ ? innerMaxZ - position.Z : 0f;
        return new Vector3(x, 0f, z);
    }

    /// <summary>Where a screen point's ray meets the table plane; false when it looks away from it.</summary>
    public bool ScreenToWorld(Vector2 screen, out Vector3 world)
    {
        world = default;
        if (screenSize.X <= 0f || screenSize.Y <= 0f)
            return false;
        Quaternion rotation = m_camera.WorldRotation;
        Vector3 origin = m_camera.WorldPosition;
        float tan = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        float ndcX = screen.X / screenSize.X * 2f - 1f;
        float ndcY = 1f - screen.Y / screenSize.Y * 2f;
        Vector3 direction = Vector3.Transform(Vector3.UnitZ, rotation)
            + Vector3.Transform(Vector3.UnitX, rotation) * (ndcX * tan * screenSize.X / screenSize.Y)
            + Vector3.Transform(Vector3.UnitY, rotation) * (ndcY * tan);
        if (MathF.Abs(direction.Y) < 1e-6f)
            return false;
        float t = (screenDepthHeight - origin.Y) / direction.Y;
        if (t <= 0f)
            return false;
        world = origin + direction * t;
        return true;
    }

    private void CollectFingers()
    {
        m_filtered.Clear();
        foreach (var finger in m_screenFingers)
        {
            if (!ignoreStartedOverGui || !finger.StartedOverGui)
                m_filtered.Add(finger);
        }
        foreach (var finger in m_manualFingers)
        {
            if (!m_filtered.Contains(finger))
                m_filtered.Add(finger);
        }
    }

    // The movement of the fingers' centre since last frame, measured on the table plane.
    private bool TryWorldDelta(out Vector2 delta)
    {
        delta = default;
        Vector2 now = Vector2.Zero;
        Vector2 last = Vector2.Zero;
        foreach (var finger in m_filtered)
        {
            now += finger.ScreenPosition;
            last += finger.LastScreenPosition;
        }
        now /= m_filtered.Count;
        last /= m_filtered.Count;
        if (now == last || !ScreenToWorld(last, out Vector3 a) || !ScreenToWorld(now, out Vector3 b))
            return false;
        delta = new Vector2(b.X - a.X, b.Z - a.Z);
        return true;
    }

    private static float DampenFactor(float dampening, float deltaTime) =>
        dampening < 0f ? 1f : 1f - MathF.Exp(-dampening * deltaTime);
}
