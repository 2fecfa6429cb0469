using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Shell.Messages;

namespace Sandtable.Game.Ui.Rewards;

/// <summary>
/// The offline reward: coins per whole minute and gems per whole hour since the last collection,
/// at the VIP or the plain rate for the whole time, each capped. Collecting pays them and starts
/// the count again; nothing earned yet leaves the base time alone.
/// </summary>
public sealed class OfflineReward(IUserDataService userDataService, OfflineRewardData data)
{
    /// <summary>Icons of the collection's flight.</summary>
    public const int FlyingIcons = 40;

    /// <summary>What collecting now would pay.</summary>
    public (int Coin, int Gem) Current() =>
        Amounts(userDataService.GetLastPlayTime(), userDataService.GetNow(), userDataService.GetVIP(), data);

    /// <summary>The time since the last collection as "hh:mm:ss" (whole days not shown), or empty when the clock is not past it.</summary>
    public string Elapsed() => DeltaTime(userDataService.GetLastPlayTime(), userDataService.GetNow());

    /// <summary>Pays what is due and restarts the count; false (and nothing changed) when nothing is due.</summary>
    public bool Collect(object? sender)
    {
        var (coin, gem) = Current();
        if (coin <= 0 && gem <= 0)
            return false;
        Messenger.Default.Publish(new ResAddMessage(coin, gem, FlyingIcons, new Vector3(float.NegativeInfinity, 0f, 0f), 0, false, null, sender));
        userDataService.SetLastPlayTime(userDataService.GetNow().Ticks);
        return true;
    }

    /// <summary>The rates of the VIP or the plain row for the whole time since <paramref name="lastPlayTime"/>, capped.</summary>
    public static (int Coin, int Gem) Amounts(long lastPlayTime, DateTime now, bool vip, OfflineRewardData data)
    {
        if (lastPlayTime <= 0 || now.Ticks <= lastPlayTime)
            return (0, 0);
        var elapsed = TimeSpan.FromTicks(now.Ticks - lastPlayTime);
        long minutes = (long)elapsed.TotalMinutes;
        if (minutes <= 0)
            return (0, 0);
        long hours = (long)elapsed.TotalHours;
        // In long: a stamp from long ago must hit the cap, not wrap round.
        long coin = vip ? Math.Min(data.vipCoinPerMinute * minutes, data.vipCoinCap) : Math.Min(data.coinPerMinute * minutes, data.coinCap);
        long gem = vip ? Math.Min(data.vipGemPerHour * hours, data.vipGemCap) : Math.Min(data.gemPerHour * hours, data.gemCap);
        return ((int)coin, (int)gem);
    }

    public static string DeltaTime(long lastPlayTime, DateTime now)
    {
        if (lastPlayTime <= 0 || now.Ticks <= lastPlayTime)
            return "";
        return LevelBoxOpenView.Remaining(now.Ticks - lastPlayTime);
    }
}
