using System.Numerics;
using Sandtable.Engine.Scene;
using Sandtable.Engine.Tweens;
using Sandtable.Game.Config;
using Sandtable.Game.Shell;

namespace Sandtable.Game.Battle;

/// <summary>
/// Moves the main camera between the home screen, army screen and battle viewpoints. The host
/// only reads <see cref="cameraMain"/>'s transform and <see cref="fieldOfView"/>.
/// </summary>
public sealed class CameraSystem
{
    private readonly WarDragCamera? m_warDragCamera;
    private Tween? m_move;
    private Tween? m_turn;
    private CameraType? m_current;
    private Vector4 m_fittedFor = new(float.NaN);

    public CameraSystem(Node cameraMain, WarDragCamera? warDragCamera = null)
    {
        this.cameraMain = cameraMain;
        m_warDragCamera = warDragCamera;
        // Panning is for battles only; it is switched on by the battle viewpoint.
        if (m_warDragCamera != null)
            m_warDragCamera.enabled = false;
        instance = this;
    }

    public static CameraSystem? instance
    {
        get => SceneComponents.Current.camera;
        private set => SceneComponents.Current.camera = value;
    }

    public Node cameraMain { get; }
    public Node? cameraStartup;
    public Node? cameraBattleView;
    public Node? cameraStartBattle;

    /// <summary>Used instead of the battle viewpoint while <see cref="useDebugBattleView"/> is set (developer panel).</summary>
    public Node? cameraStartBattleDebugMode;

    public bool useDebugBattleView;

    /// <summary>Seconds a viewpoint change takes.</summary>
    public float duration = 1f;

    /// <summary>Vertical field of view in degrees, for the host's projection and the pan's screen rays.</summary>
    public float fieldOfView = 50f;

    /// <summary>
    /// The army screen's narrower view from further back: the grid's far row shows nearly as large
    /// as its near row. The camera's view narrows and widens as it glides to and from there.
    /// </summary>
    public float battleViewFieldOfView = 32f;

    private float m_defaultFieldOfView = float.NaN;
    private Tween? m_zoom;

    public WarDragCamera? warDragCamera => m_warDragCamera;

    /// <summary>The soldiers a battle's framing keeps in view; none leaves the battle viewpoint as it is.</summary>
    public Func<IReadOnlyList<SoldierUnit>>? battleUnits;

    /// <summary>Keeps the battle in frame at the battle viewpoint until the player takes the camera.</summary>
    public BattleFraming framing { get; } = new();

    private Vector2 m_baseBoundaryMin;
    private Vector2 m_baseBoundaryMax;
    private bool m_boundaryKept;

    /// <summary>The viewpoint last asked for, or none before the first.</summary>
    public CameraType? current => m_current;

    /// <summary>
    /// The vertical field of view the host projects with: widened for windows narrower than
    /// portrait so the table's width stays in frame.
    /// </summary>
    public float FieldOfViewFor(float aspect) => Widen(fieldOfView, aspect);

    private static float Widen(float fov, float aspect) =>
        aspect > 0f && aspect < PortraitAspect ? fov * PortraitAspect / aspect : fov;

    /// <summary>Width over height of the portrait window the views are made for.</summary>
    public const float PortraitAspect = 0.5625f;

    /// <summary>
    /// Fits the army screen's viewpoint to the window (its aspect and the band of its height the
    /// interface leaves free, as shares from the top). While the camera is at that viewpoint it
    /// follows the new fit: at once when it stands there, in a glide when it is on its way.
    /// </summary>
    public void FitBattleView(BattleZoneProp zone, float aspect, float freeTop, float freeBottom)
    {
        var key = new Vector4(aspect, freeTop, freeBottom, battleViewFieldOfView);
        // Panels in mid-slide measure their rest place with rounding noise: that is not a new window.
        if (cameraBattleView == null || Vector4.Abs(key - m_fittedFor) is { X: < 1e-3f, Y: < 1e-3f, Z: < 1e-3f, W: < 1e-3f })
            return;
        m_fittedFor = key;
        ArmyCameraFit.Pose pose = ArmyCameraFit.Fit(zone, aspect, Widen(battleViewFieldOfView, aspect), freeTop, freeBottom);
        cameraBattleView.Position = pose.position;
        cameraBattleView.Rotation = pose.rotation;
        if (m_current != CameraType.BattleView)
            return;
        if (m_move is { IsActive: true })
        {
            TranslateTo(CameraType.BattleView);
            return;
        }
        cameraMain.WorldPosition = cameraBattleView.WorldPosition;
        cameraMain.WorldRotation = cameraBattleView.WorldRotation;
        fieldOfView = battleViewFieldOfView;
    }

    /// <summary>
    /// The shipped viewpoints, looking at the table from the player's side: the show fight close up,
    /// the army screen from high above the player's grid, the battle a little lower over the middle.
    /// </summary>
    public static CameraSystem CreateDefault()
    {
        var main = new Node("MainCamera");
        var drag = new WarDragCamera(main)
        {
            boundaryMin = new Vector2(-14f, -62f),
            boundaryMax = new Vector2(14f, -22f),
        };
        var system = new CameraSystem(main, drag)
        {
            cameraStartup = Anchor("CameraStartup", new Vector3(0f, 16f, -22f), new Vector3(0f, 0f, 2f)),
            cameraBattleView = Anchor("CameraBattleView", new Vector3(0f, 52f, -44f), new Vector3(0f, 0f, -4f)),
            cameraStartBattle = Anchor("CameraStartBattle", new Vector3(0f, 46f, -40f), new Vector3(0f, 0f, 0f)),
        };
        drag.fieldOfView = system.fieldOfView;
        main.Position = system.cameraStartup.Position;
        main.Rotation = system.cameraStartup.Rotation;
        return system;
    }

    /// <summary>Glides the camera to a viewpoint; panning works only at the battle viewpoint.</summary>
    public void TranslateTo(CameraType type)
    {
        Node? anchor = type switch
        {
            CameraType.Startup => cameraStartup,
            CameraType.BattleView => cameraBattleView,
            CameraType.StartBattle => useDebugBattleView && cameraStartBattleDebugMode != null ? cameraStartBattleDebugMode : cameraStartBattle,
            _ => null,
        };
        if (anchor == null)
            return;

        // A pan is only made once the battle viewpoint is reached; leaving it, the pan is dropped.
        if (m_current == CameraType.StartBattle && type != CameraType.StartBattle && m_move is not { IsActive: true })
            DropPan();
        m_current = type;
        // A new change takes the camera's place, turn and zoom over from one still under way.
        var camera = cameraMain;
        if (float.IsNaN(m_defaultFieldOfView))
            m_defaultFieldOfView = fieldOfView;
        Vector3 to = anchor.WorldPosition;
        // A battle's glide ends where its soldiers are framed, not at the far viewpoint first.
        if (type == CameraType.StartBattle && battleUnits?.Invoke() is { } units)
        {
            float farthest = BattleFraming.GroundDistance(to, Vector3.Transform(Vector3.UnitZ, anchor.WorldRotation));
            to = framing.Goal(anchor.WorldRotation, units, Widen(m_defaultFieldOfView, ScreenAspect), ScreenAspect, farthest) ?? to;
        }
        m_move = camera.MoveTo(to, duration);
        float fov = type == CameraType.BattleView ? battleViewFieldOfView : m_defaultFieldOfView;
        m_zoom = camera.Animate("fieldOfView", () => fieldOfView, f => fieldOfView = f, fov, duration);
        m_turn = camera.Animate("rotation", () => camera.WorldRotation, q => camera.WorldRotation = q, anchor.WorldRotation, duration);
        if (m_warDragCamera != null)
            m_warDragCamera.enabled = type == CameraType.StartBattle;
        framing.Reset();
        RestoreBoundary();
    }

    /// <summary>
    /// One frame of the battle's framing, after the pan: once the camera stands at the battle
    /// viewpoint it closes in on the living soldiers; a drag hands the camera to the player.
    /// </summary>
    public void FrameBattle(IReadOnlyList<SoldierUnit> units, float realDeltaTime)
    {
        if (!AtBattleView(out float farthest))
            return;
        if (m_warDragCamera is { pressed: true })
            framing.TakeOver();
        float distance = framing.Follow(cameraMain, units, FieldOfViewFor(ScreenAspect), ScreenAspect, farthest, realDeltaTime);
        ShiftBoundary(distance, farthest);
    }

    /// <summary>The mouse wheel at the battle viewpoint: positive notches come closer.</summary>
    public void Zoom(float notches)
    {
        if (notches == 0f || !AtBattleView(out float farthest))
            return;
        framing.Zoom(cameraMain, notches, farthest);
        ShiftBoundary(BattleFraming.GroundDistance(cameraMain.WorldPosition, Forward), farthest);
    }

    private Vector3 Forward => Vector3.Transform(Vector3.UnitZ, cameraMain.WorldRotation);

    private float ScreenAspect => m_warDragCamera is { screenSize: { X: > 0f, Y: > 0f } size } ? size.X / size.Y : PortraitAspect;

    private bool AtBattleView(out float farthest)
    {
        farthest = 0f;
        Node? battle = useDebugBattleView && cameraStartBattleDebugMode != null ? cameraStartBattleDebugMode : cameraStartBattle;
        if (m_current != CameraType.StartBattle || battle == null || m_move is { IsActive: true } || m_turn is { IsActive: true })
            return false;
        farthest = BattleFraming.GroundDistance(battle.WorldPosition, Vector3.Transform(Vector3.UnitZ, battle.WorldRotation));
        return true;
    }

    // The pan's allowed area is set for the viewpoint's distance; closer in, it moves forward with the camera.
    private void ShiftBoundary(float distance, float farthest)
    {
        if (m_warDragCamera == null)
            return;
        if (!m_boundaryKept)
        {
            m_baseBoundaryMin = m_warDragCamera.boundaryMin;
            m_baseBoundaryMax = m_warDragCamera.boundaryMax;
            m_boundaryKept = true;
        }
        Vector3 along = Forward * (farthest - distance);
        var shift = new Vector2(along.X, along.Z);
        m_warDragCamera.boundaryMin = m_baseBoundaryMin + shift;
        m_warDragCamera.boundaryMax = m_baseBoundaryMax + shift;
    }

    private void RestoreBoundary()
    {
        if (m_warDragCamera == null || !m_boundaryKept)
            return;
        m_warDragCamera.boundaryMin = m_baseBoundaryMin;
        m_warDragCamera.boundaryMax = m_baseBoundaryMax;
    }

    /// <summary>
    /// Where the player panned the battle view is the battle's business: leaving it, the camera
    /// starts from the battle viewpoint itself, so the next screen is never seen from the pan.
    /// </summary>
    private void DropPan()
    {
        Node? battle = useDebugBattleView && cameraStartBattleDebugMode != null ? cameraStartBattleDebugMode : cameraStartBattle;
        if (battle == null || m_warDragCamera == null)
            return;
        m_warDragCamera.remainingDelta = Vector3.Zero;
        cameraMain.WorldPosition = battle.WorldPosition;
    }

    /// <summary>A viewpoint at a position, looking at a point with the world's up kept up.</summary>
    public static Node Anchor(string name, Vector3 position, Vector3 lookAt) =>
        new(name) { Position = position, Rotation = SoldierUnit.LookRotation(lookAt - position, Quaternion.Identity) };
}
