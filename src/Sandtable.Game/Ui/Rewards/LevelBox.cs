using Sandtable.Engine;
using Sandtable.Game.Config;
using Sandtable.Game.Player;

namespace Sandtable.Game.Ui.Rewards;

/// <summary>What one opening of a box drew: coins, gems, one soldier or a double-coin card.</summary>
public readonly record struct BoxDraw(BoxRewardType Reward, int Coin, int Gem, SoldierData? Soldier, bool Card);

/// <summary>
/// The level boxes' rules: a gold box opens for free once its cool-down is over (at once for a
/// VIP player), for coins before that, and a video takes a part of the wait off; every other box
/// opens for free. Opening a gold box uses it up and starts the cool-down again.
/// </summary>
public sealed class LevelBox(IUserDataService userDataService, LevelBoxData data)
{
    public LevelBoxData Data => data;

    /// <summary>Whether a box of this kind waits out the gold box's cool-down.</summary>
    public static bool HasCooldown(LevelBoxType type) => type == LevelBoxType.GoldBox;

    /// <summary>Ticks left of the gold box's cool-down; 0 when it is over, or the player is VIP.</summary>
    public static long CooldownLeft(IUserDataService userDataService)
    {
        if (userDataService.GetVIP())
            return 0L;
        return Math.Max(0L, userDataService.GetLevelBoxGoldOpenTime() - userDataService.GetNow().Ticks);
    }

    /// <summary>
    /// Where the opening of a box stands now: <see cref="LevelBoxOpenState.None"/> for a box that
    /// is free anyway, else whether the gold box's cool-down is still running, with the ticks left.
    /// </summary>
    public (LevelBoxOpenState State, long Left) StateOf(LevelBoxType type)
    {
        if (!HasCooldown(type) || userDataService.GetVIP())
            return (LevelBoxOpenState.None, 0L);
        long left = CooldownLeft(userDataService);
        return left > 0L ? (LevelBoxOpenState.OpenInTime, left) : (LevelBoxOpenState.OpenOutTime, 0L);
    }

    /// <summary>Whether the player has the coins to open a gold box during its cool-down.</summary>
    public bool CanPayCoins() => userDataService.GetUserData().coin >= data.openNeedCoin;

    /// <summary>A watched video moves the free opening time earlier (never before 0).</summary>
    public void ShortenByVideo()
    {
        long earlier = userDataService.GetLevelBoxGoldOpenTime() - TimeSpan.FromSeconds(data.adRemoveTime).Ticks;
        userDataService.SetLevelBoxGoldOpenTime(Math.Max(0L, earlier));
    }

    /// <summary>
    /// Draws a box's content: an iron box any of the four outcomes, a gold box coins, gems or a
    /// hero, a soldier or hero box its soldier at <paramref name="soldierLevel"/>.
    /// </summary>
    public BoxDraw Draw(LevelBoxType type, int soldierLevel, Rng rng)
    {
        BoxRewardType reward = type switch
        {
            LevelBoxType.IronBox => (BoxRewardType)rng.Range(0, 4),
            LevelBoxType.GoldBox => (BoxRewardType)rng.Range(0, 3),
            LevelBoxType.SoliderBox or LevelBoxType.HeroBox => BoxRewardType.Soldier,
            _ => BoxRewardType.Coin,
        };
        bool iron = type == LevelBoxType.IronBox;
        switch (reward)
        {
            case BoxRewardType.Coin:
                return new BoxDraw(reward, (iron ? data.ironCoin : data.goldCoin).Draw(rng), 0, null, false);
            case BoxRewardType.Gem:
                return new BoxDraw(reward, 0, (iron ? data.ironGem : data.goldGem).Draw(rng), null, false);
            case BoxRewardType.Soldier:
                var soldier = type switch
                {
                    LevelBoxType.IronBox => new SoldierData(SoldierTypeGenerator.RandomSoldier(), data.soliderLevel.Draw(rng), -1),
                    LevelBoxType.GoldBox => new SoldierData(SoldierTypeGenerator.RandomHero(), data.heroLevel.Draw(rng), -1),
                    LevelBoxType.HeroBox => new SoldierData(SoldierTypeGenerator.RandomHero(), Math.Clamp(soldierLevel, 1, 9), -1),
                    _ => new SoldierData(SoldierTypeGenerator.RandomSoldier(), Math.Clamp(soldierLevel, 1, 9), -1),
                };
                return new BoxDraw(reward, 0, 0, soldier, false);
            default:
                return new BoxDraw(reward, 0, 0, null, true);
        }
    }

    /// <summary>An opened gold box is used up and the next one waits the whole cool-down.</summary>
    public void Opened(LevelBoxType type)
    {
        if (!HasCooldown(type))
            return;
        userDataService.SetLevelBoxGoldCount(Math.Max(0, userDataService.GetLevelBoxGoldCount() - 1));
        userDataService.SetLevelBoxGoldOpenTime(userDataService.GetNow().AddSeconds(data.boxOpenTime).Ticks);
    }
}
