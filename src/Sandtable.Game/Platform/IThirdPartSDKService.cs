using Sandtable.Game.Config;

namespace Sandtable.Game.Platform;

/// <summary>
/// The gateway to the publisher's SDK: rewarded videos, analytics, logins and build capabilities.
/// Rewarded videos are asked for with a <c>ShowRewardAD</c> message; screens that offer one poll
/// <see cref="HasRewardedVideo"/> and show their button only while it is true.
/// </summary>
public interface IThirdPartSDKService
{
    /// <summary>Whether a rewarded video can be played now. The first call also starts the first load.</summary>
    bool HasRewardedVideo();

    /// <summary>A PVE level won; <paramref name="key"/> is "Level:{level}".</summary>
    void FinishLevel(string key);

    void FailLevel(string key);

    void StartLevel(string key);

    /// <summary>A boss won: <paramref name="boss"/> is the boss's type name, <paramref name="level"/> the player's level.</summary>
    void FinishBoss(string boss, int level, int soldierCount);

    void FailBoss(string boss, int level, int soldierCount);

    void StartBoss(string boss, int level, int soldierCount);

    /// <summary>A spin paid with <paramref name="gem"/> gems.</summary>
    void GemSpin(int gem);

    bool HaveLogin();

    bool HaveGoogleLogin();

    bool HaveFaceBookLogin();

    bool HaveQQLogin();

    bool HaveWXLogin();

    /// <summary>The economy variant the player data and prices use.</summary>
    DataVersionType GetDataVersionType();
}
