namespace Sandtable.Game.Platform.Sdk;

/// <summary>
/// The thin adapter over the publisher's advertising and analytics SDK. Calls are fire and forget;
/// events may arrive on any thread (the reward event deliberately does not come on the main one).
/// Outside-account logins go through <see cref="IOutsideAccountApp"/>, not through here.
/// </summary>
public interface IPublisherSdk
{
    void Initialize();

    void InitStatistics(string mainChannel, string attributionChannel, string secondChannel);

    /// <summary>Starts loading a video; may throw.</summary>
    void LoadRewardedVideo();

    /// <summary>True only when a video can be shown at once.</summary>
    bool HasRewardedVideo();

    void ShowRewardedVideo();

    void CustomEvent(string key, IReadOnlyDictionary<string, string> labels);

    void LevelStarted(string level);

    void LevelFinished(string level);

    void LevelFailed(string level);

    void ShowUpdatePrompt(string message, string link);

    event Action<string>? RewardedVideoLoaded;

    /// <summary>The user earned the reward; raised on a background thread.</summary>
    event Action<string, string, double>? RewardedVideoRewardReceived;

    event Action<string>? RewardedVideoClosed;

    /// <summary>A JSON text with an object "data" holding "version" and "linkurl".</summary>
    event Action<string>? LatestAppVersion;
}
