using System.Numerics;
using Sandtable.Engine.Pooling;
using Sandtable.Engine.Scene;
using Sandtable.Engine.Ui;
using Sandtable.Game.Battle;
using Sandtable.Game.Shell;

namespace Sandtable.Game.Ui.Hud;

/// <summary>
/// A small marker over every soldier that dies: a coin that rises and fades, for enemy kills with
/// the kill reward. Markers come from two pools (the player's side, the enemy's) and follow their
/// battlefield point while the camera moves.
/// </summary>
public sealed class KillUI : IDisposable
{
    public const int InitialSize = 16;
    public const int MaxSize = 32;

    private readonly LevelService? m_levelService;
    private readonly Node m_node = new("KillUI");
    private readonly KillObjectFactory m_localFactory;
    private readonly KillObjectFactory m_remoteFactory;
    private readonly ObjectPool<KillCoin> m_localPool;
    private readonly ObjectPool<KillCoin> m_remotePool;
    private readonly List<KillMarker> m_markers = new(InitialSize * 2);
    private readonly Action<SoldierUnit, bool> m_onKilled;
    private readonly float m_scale;
    private string? m_killRemoteText;

    public KillUI(ILevelService? levelService, UiCanvas? canvas = null)
    {
        layer = new Widget("KillUI") { BlocksRaycasts = false };
        layer.Stretch();
        layer.Add(new FrameTicker(_ => Follow()));
        (canvas ?? UiCanvas.Main)?.Root.Add(layer);

        m_localFactory = new KillObjectFactory(new KillCoin(hasText: false, new Node("LocalKill")), m_node);
        m_remoteFactory = new KillObjectFactory(new KillCoin(hasText: true, new Node("RemoteKill")), m_node);
        m_localPool = new ObjectPool<KillCoin>(() => Create(m_localFactory), InitialSize, MaxSize, onRelease: Reset);
        m_remotePool = new ObjectPool<KillCoin>(() => Create(m_remoteFactory), InitialSize, MaxSize, onRelease: Reset);

        // Markers are laid out in canvas units, which are already the interface's own scale.
        m_scale = 1f;
        m_levelService = levelService as LevelService;
        m_onKilled = (unit, local) => NewKill(local, unit.soldierPos);
        if (m_levelService != null)
            m_levelService.unitKilled += m_onKilled;
        instance = this;
    }

    public static KillUI? instance
    {
        get => SceneComponents.Current.killUI;
        private set => SceneComponents.Current.killUI = value;
    }

    public Widget layer { get; }

    /// <summary>Text of an enemy marker; the level service's per-kill reward unless set.</summary>
    public string killRemoteText
    {
        get => m_killRemoteText ?? m_levelService?.killPopupText ?? "";
        set => m_killRemoteText = value;
    }

    /// <summary>Markers now playing.</summary>
    public int playingCount => m_localPool.CountActive + m_remotePool.CountActive;

    public IReadOnlyList<KillMarker> markers => m_markers;

    public void NewKill(bool local, Vector3 position)
    {
        ObjectPool<KillCoin> pool = local ? m_localPool : m_remotePool;
        KillCoin coin = pool.Get();
        coin.pool = pool;
        coin.worldPos = position;
        if (ScreenPoint.TryProject(position, out Vector2 canvas))
            coin.node.Position = new Vector3(canvas, 0f);
        coin.node.Active = true;
        KillMarker marker = MarkerOf(coin);
        marker.text.SetText(coin.hasText && !CrowdsALabel(marker) ? killRemoteText : "");
        coin.Play(m_scale);
        marker.Apply();
    }

    // In a melee kills come many a second: a new label where another is still showing would
    // print over it, so that coin comes without its "+n" (the counter above still counts it).
    private bool CrowdsALabel(KillMarker marker)
    {
        Vector3 at = marker.coin.node.Position;
        for (int i = 0; i < m_markers.Count; i++)
        {
            KillMarker other = m_markers[i];
            if (other == marker || !other.widget.Active || other.text.Content.Length == 0)
                continue;
            Vector2 d = other.widget.Position - new Vector2(at.X, at.Y);
            if (MathF.Abs(d.X) < KillMarker.LabelSize.X && MathF.Abs(d.Y) < KillMarker.LabelSize.Y)
                return true;
        }
        return false;
    }

    public void Dispose()
    {
        if (m_levelService != null)
            m_levelService.unitKilled -= m_onKilled;
        layer.Destroy();
        if (instance == this)
            instance = null;
    }

    /// <summary>Every frame: playing markers stand over their battlefield points.</summary>
    private void Follow()
    {
        for (int i = 0; i < m_markers.Count; i++)
        {
            KillMarker marker = m_markers[i];
            if (!marker.coin.node.Active)
                continue;
            if (ScreenPoint.TryProject(marker.coin.worldPos, out Vector2 canvas))
                marker.coin.node.Position = new Vector3(canvas, 0f);
            marker.Apply();
        }
    }

    private KillCoin Create(KillObjectFactory factory)
    {
        KillCoin coin = factory.Create();
        m_markers.Add(new KillMarker(coin, layer));
        return coin;
    }

    private void Reset(KillCoin coin)
    {
        ObjectPool<KillCoin> pool = coin.hasText ? m_remotePool : m_localPool;
        KillObjectFactory factory = coin.hasText ? m_remoteFactory : m_localFactory;
        factory.Reset(coin);
        KillMarker marker = MarkerOf(coin);
        marker.Apply();
        // A marker the full pool will not keep goes with its widget.
        if (pool.CountInactive >= pool.MaxSize)
        {
            marker.widget.Destroy();
            m_markers.Remove(marker);
            factory.Destroy(coin);
        }
    }

    private KillMarker MarkerOf(KillCoin coin)
    {
        for (int i = 0; i < m_markers.Count; i++)
        {
            if (m_markers[i].coin == coin)
                return m_markers[i];
        }
        throw new InvalidOperationException("KillUI: a marker without its widget");
    }
}
