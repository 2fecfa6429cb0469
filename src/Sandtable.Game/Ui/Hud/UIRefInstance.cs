using Sandtable.Engine.Ui;
using Sandtable.Game.Shell;

namespace Sandtable.Game.Ui.Hud;

/// <summary>
/// Shared interface references, reachable from every screen: the parent of reward fly effects,
/// the group label, the rank badges and the badge that flies to the rank counter.
/// </summary>
public sealed class UIRefInstance
{
    public UIRefInstance(Widget? resourceRoot = null, UnitLevelTips? unitLevelTips = null, int rankTex = UiIcons.RankTiers,
        Image? rankEffect = null)
    {
        this.resourceRoot = resourceRoot;
        this.unitLevelTips = unitLevelTips;
        this.rankTex = Math.Max(1, rankTex);
        this.rankEffect = rankEffect;
        instance = this;
    }

    public static UIRefInstance? instance
    {
        get => SceneComponents.Current.uiRefs;
        private set => SceneComponents.Current.uiRefs = value;
    }

    public Widget? resourceRoot { get; }

    public UnitLevelTips? unitLevelTips { get; }

    /// <summary>How many rank badges there are, lowest first.</summary>
    public int rankTex { get; }

    /// <summary>The rank badge in flight; its picture is the rank icon it carries.</summary>
    public Image? rankEffect { get; }

    /// <summary>The badge for a rank score, as the rank icon's variant: a new one every 200 points, the last kept beyond.</summary>
    public int GetRankIcon(int score) => UiIcons.RankTierForScore(score, rankTex);

    /// <summary>The badge for a rank score: the scene's, or the default tiers when there is no scene.</summary>
    public static int RankIconFor(int score) => instance?.GetRankIcon(score) ?? UiIcons.RankTierForScore(score);
}
