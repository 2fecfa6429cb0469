namespace Sandtable.Game.Render;

/// <summary>Names of the sound clips the game plays; the host provides a clip for each.</summary>
public static class SoundNames
{
    public const string Hit = "Hit";
    public const string BowRelease = "BowRelease";
    public const string Bolt = "Bolt";
    public const string CatapultThud = "CatapultThud";
    public const string Explosion = "Explosion";
    public const string LightningCrack = "LightningCrack";
    public const string SwordSwing = "SwordSwing";
    public const string ChargeHooves = "ChargeHooves";
    public const string Coin = "Coin";
    public const string MergeChime = "MergeChime";
    public const string ButtonClick = "ButtonClick";
    public const string Win = "Win";
    public const string Lose = "Lose";
    public const string SelectUnit = "SelectUnit";
    public const string BingBorn = "BingBorn";
    public const string Pvp = "Pvp";
    public const string ChouBingOk = "ChouBingOk";
    public const string ChouBingFail = "ChouBingFail";
    public const string FieldFull = "FieldFull";

    /// <summary>Loops that rattle while a reward counter counts up.</summary>
    public const string CoinCount = "CoinCount";
    public const string GemCount = "GemCount";
    public const string SoldierCount = "SoldierCount";

    public const string GemOver = "GemOver";
    public const string SoldierOver = "SoldierOver";
    public const string RankStart = "RankStart";
    public const string RankOver = "RankOver";

    // The spin window's clips: the spin's start, its button, a spin with nothing to win, the wheel's
    // stop, a won item landing on the panel, and the window sliding in and out.
    public const string SpinOk = "SpinOk";
    public const string SpinOkButton = "SpinOkButton";
    public const string SpinFail = "SpinFail";
    public const string SpinOver = "SpinOver";
    public const string RewardOver = "RewardOver";
    public const string SpinShow = "SpinShow";
    public const string SpinHide = "SpinHide";

    public static readonly string[] All =
    [
        Hit, BowRelease, Bolt, CatapultThud, Explosion, LightningCrack, SwordSwing, ChargeHooves,
        Coin, MergeChime, ButtonClick, Win, Lose, SelectUnit, BingBorn, Pvp,
        SpinOk, SpinOkButton, SpinFail, SpinOver, RewardOver, SpinShow, SpinHide,
        ChouBingOk, ChouBingFail, FieldFull, CoinCount, GemCount, SoldierCount, GemOver, SoldierOver, RankStart, RankOver,
    ];
}
