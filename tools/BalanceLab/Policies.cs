using Sandtable.Game.Platform.Sdk;

namespace Sandtable.BalanceLab;

/// <summary>What a player sees on the army screen when deciding whether to draw once more.</summary>
public readonly record struct ArmyScreen(int Coin, int DrawPrice, bool FreeCell, int LossesOnLevel);

/// <summary>A simulated player's habits. Each decision sees only what the window shows.</summary>
public abstract class PlayerPolicy
{
    public abstract string Name { get; }

    /// <summary>Whether the player takes the videos the game offers (×3 coins, spin, boxes, free coins, daily items).</summary>
    public virtual bool WatchesVideos => false;

    public AdMode Ads => WatchesVideos ? AdMode.Instant : AdMode.Never;

    /// <summary>Whether to buy one more soldier now.</summary>
    public virtual bool Draws(ArmyScreen screen) => screen.FreeCell && screen.Coin >= screen.DrawPrice;

    /// <summary>Whether to press "merge all" before starting (and when the grid is full).</summary>
    public virtual bool MergesAll => true;

    /// <summary>How long the player stays away after a battle before playing on (offline reward, box timers).</summary>
    public virtual TimeSpan AwayAfter(bool won, int lossesOnLevel) => TimeSpan.Zero;

    public static IReadOnlyList<string> Names { get; } = ["newcomer", "video", "saver", "patient"];

    public static PlayerPolicy? Of(string name) => name switch
    {
        "newcomer" => new NewcomerPolicy(),
        "video" => new VideoPolicy(),
        "saver" => new SaverPolicy(),
        "patient" => new PatientPolicy(),
        _ => null,
    };
}

/// <summary>Draws with what it has, merges all, never watches a video.</summary>
public sealed class NewcomerPolicy : PlayerPolicy
{
    public override string Name => "newcomer";
}

/// <summary>The newcomer's habits, and every video the game offers.</summary>
public sealed class VideoPolicy : PlayerPolicy
{
    public override string Name => "video";

    public override bool WatchesVideos => true;
}

/// <summary>Keeps its coins and draws only once a level has been lost twice.</summary>
public sealed class SaverPolicy : PlayerPolicy
{
    public override string Name => "saver";

    public override bool Draws(ArmyScreen screen) => screen.LossesOnLevel >= 2 && base.Draws(screen);
}

/// <summary>
/// Plays like a newcomer but, after each second loss on a level, puts the game down for two hours
/// and comes back to the offline reward and the boxes that opened meanwhile.
/// </summary>
public sealed class PatientPolicy : PlayerPolicy
{
    public static readonly TimeSpan Break = TimeSpan.FromHours(2);

    public override string Name => "patient";

    public override TimeSpan AwayAfter(bool won, int lossesOnLevel) =>
        !won && lossesOnLevel > 0 && lossesOnLevel % 2 == 0 ? Break : TimeSpan.Zero;
}
