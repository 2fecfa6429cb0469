namespace Sandtable.Engine.Ui;

public static class UiIcons
{
    public const int RankTiers = 20;

    /// <summary>Rank points per badge tier.</summary>
    public const int RankStep = 200;

    /// <summary>The badge tier (1-based) of a rank score: a new tier every 200 points, kept within the tiers there are.</summary>
    public static int RankTierForScore(int score, int tiers = RankTiers)
    {
        if (tiers < 1)
            return 1;
        return Math.Clamp(score / RankStep, 0, tiers - 1) + 1;
    }
}
