using Sandtable.Game.Config;

namespace Sandtable.Game.Platform;

/// <summary>The gateway to the publisher's SDK: advertisements, analytics, logins and build capabilities.</summary>
public interface IThirdPartSDKService
{
    /// <summary>Whether an online account can be used at all.</summary>
    bool HaveLogin();

    bool HaveGoogleLogin();

    bool HaveFaceBookLogin();

    bool HaveQQLogin();

    bool HaveWXLogin();

    /// <summary>The economy variant the player data and prices use.</summary>
    DataVersionType GetDataVersionType();

    /// <summary>Whether a rewarded video can be played now; screens show their advertisement buttons only then.</summary>
    bool HasRewardedVideo();
}
