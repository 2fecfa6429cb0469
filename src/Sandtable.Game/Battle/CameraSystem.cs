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
        // A new change replaces one still under way instead of fighting it.
        m_move?.Kill();
        m_turn?.Kill();
        var camera = cameraMain;
        m_move = camera.MoveTo(anchor.WorldPosition, duration);
        m_zoom?.Kill();
        if (float.IsNaN(m_defaultFieldOfView))
            m_defaultFieldOfView = fieldOfView;
        float fov = type == CameraType.BattleView ? battleViewFieldOfView : m_defaultFieldOfView;
        m_zoom = Tweens.To(() => fieldOfView, f => fieldOfView = f, fov, duration);
        m_turn = Tweens.To(() => camera.WorldRotation, q => camera.WorldRotation = q, anchor.WorldRotation, duration);
        if (m_warDragCamera != null)
            m_warDragCamera.enabled = type == CameraType.StartBattle;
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
