using System.Globalization;
using System.Numerics;
using Sandtable.Engine.Ui;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;

namespace Sandtable.Game.Ui.Hud;

/// <summary>
/// A level badge on every group of the army grid, always shown, so the player sees at a glance
/// which groups can merge. Each badge sits on the near corner of its group's cell (on the screen's
/// left), sized to the cell as the camera shows it, and follows a group being dragged.
/// </summary>
public sealed class GroupLevelBadges : Widget
{
    /// <summary>Badge diameter as a share of the cell's width on the screen.</summary>
    public const float CellShare = 0.34f;

    /// <summary>Smallest and largest badge diameters, in canvas units: legible on a small window, not a blob on a large one.</summary>
    public const float MinSize = 50f;
    public const float MaxSize = 96f;

    // How far inside the cell's corner the badge's centre sits, in cells.
    private const float Inset = 0.22f;

    private static readonly string[] s_levels = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    private readonly ILevelService m_levelService;
    private readonly List<Badge> m_badges = new();

    public GroupLevelBadges(ILevelService levelService) : base("GroupLevelBadges")
    {
        m_levelService = levelService ?? throw new ArgumentNullException(nameof(levelService));
        BlocksRaycasts = false;
    }

    /// <summary>
    /// A panel that pops up over the grid (the soldier cards): while it is up, a group it covers
    /// wears no badge, rather than one half showing from under its edge.
    /// </summary>
    public Widget? cover { get; set; }

    /// <summary>Badges shown now, one per group in the level service's group order.</summary>
    public int shownCount { get; private set; }

    /// <summary>The text of the badge shown for the i-th live group.</summary>
    public string LevelTextOf(int index) => index < shownCount ? m_badges[index].text.Content : "";

    /// <summary>The canvas centre and diameter of the badge shown for the i-th live group.</summary>
    public (Vector2 centre, float size) PlaceOf(int index)
    {
        Badge b = m_badges[index];
        return (b.centre, b.image.Size.X);
    }

    /// <summary>Places one badge per live group; called every frame while the army screen is up.</summary>
    public void Follow()
    {
        IReadOnlyList<DragGroup> groups = m_levelService.activeDragGroups;
        float unit = BattleZoneProp.instance?.unit ?? 3.6f;
        UiRect? covered = cover is { ActiveInTree: true } panel ? panel.CanvasRect : null;
        int shown = 0;
        for (int i = 0; i < groups.Count; i++)
        {
            DragGroup group = groups[i];
            if (!TryPlace(group.node.WorldPosition, unit, out Vector2 centre, out float size))
                continue;
            if (covered is { } c && c.Intersect(new UiRect(centre.X - size * 0.5f, centre.Y - size * 0.5f, size, size)) is { Width: > 0f, Height: > 0f })
                continue;
            Badge badge = shown < m_badges.Count ? m_badges[shown] : AddBadge();
            badge.Show(group.level, CanvasToLocal(centre) - LocalRect.Min, centre, size);
            shown++;
        }
        for (int i = shown; i < m_badges.Count; i++)
            m_badges[i].image.Active = false;
        shownCount = shown;
    }

    protected override void Update(float deltaTime) => Follow();

    /// <summary>
    /// The badge's canvas centre and diameter for a group standing at a cell centre: near the cell's
    /// front corner on the screen's left, a share of the cell's width as the camera shows it.
    /// </summary>
    public static bool TryPlace(Vector3 cellCentre, float unit, out Vector2 centre, out float size)
    {
        centre = default;
        size = 0f;
        float h = unit * (0.5f - Inset);
        // The cell's front edge (towards the player, −z); which end is left depends on the camera.
        if (!ScreenPoint.TryProject(cellCentre + new Vector3(-h, 0f, -h), out Vector2 a)
            || !ScreenPoint.TryProject(cellCentre + new Vector3(h, 0f, -h), out Vector2 b))
            return false;
        centre = a.X <= b.X ? a : b;
        float width = Vector2.Distance(a, b) / (1f - 2f * Inset);
        size = Math.Clamp(width * CellShare, MinSize, MaxSize);
        return true;
    }

    private Badge AddBadge()
    {
        var badge = new Badge(this, m_badges.Count);
        m_badges.Add(badge);
        return badge;
    }

    private sealed class Badge
    {
        private int m_level = int.MinValue;

        public Badge(Widget parent, int index)
        {
            string n = index.ToString(CultureInfo.InvariantCulture);
            image = parent.Add(new Image("LevelBadge" + n)
            {
                Shape = ImageShape.Circle, Color = Palette.Gold, LineWidth = 4f, LineColor = Palette.DeepBlue, BlocksRaycasts = false,
            });
            image.AnchorMin = image.AnchorMax = Vector2.Zero;
            image.Pivot = new Vector2(0.5f, 0.5f);
            text = image.Add(new Text("", "LevelBadgeText" + n) { Color = Palette.Ink });
            text.Stretch();
        }

        public Image image { get; }

        public Text text { get; }

        public Vector2 centre { get; private set; }

        public void Show(int level, Vector2 local, Vector2 canvas, float size)
        {
            image.Active = true;
            image.Position = local;
            centre = canvas;
            if (image.Size.X != size)
            {
                image.Size = new Vector2(size, size);
                text.FontSize = size * 0.72f;
                image.LineWidth = Math.Max(3f, size * 0.07f);
            }
            if (level != m_level)
            {
                m_level = level;
                text.SetText(level is >= 0 and <= 9 ? s_levels[level] : level.ToString(CultureInfo.InvariantCulture));
            }
        }
    }
}
