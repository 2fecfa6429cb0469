namespace Sandtable.Game.Player;

/// <summary>
/// The PVP rank score's rules: it runs from 0 to 4 000 000, one tier every 200 points up to tier
/// 20, and reaching a higher tier than ever before pays 5 gems a tier plus 5.
/// </summary>
public static class RankScore
{
    public const int Max = 4000000;
    public const int TierStep = 200;
    public const int MaxTier = 20;

    /// <summary>The score kept in the record for any number, however far outside the range.</summary>
    public static int Clamp(long score) => (int)Math.Clamp(score, 0L, Max);

    /// <summary>A score after a change, kept in range.</summary>
    public static int Add(int score, long change) => Clamp(score + change);

    /// <summary>The rank tier of a score.</summary>
    public static int Tier(int score) => Math.Clamp(score / TierStep, 0, MaxTier);

    /// <summary>The gems a promotion to <paramref name="tier"/> pays.</summary>
    public static int PromotionGems(int tier) => tier * 5 + 5;

    /// <summary>The tier a promotion's gems stand for (the promotion window is handed only its gems).</summary>
    public static int TierOfPromotionGems(int gems) => Math.Clamp(gems / 5 - 1, 0, MaxTier);
}
