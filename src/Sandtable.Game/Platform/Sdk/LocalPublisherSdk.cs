using System.Text.Json;
using Sandtable.Engine.Ui;
using Sandtable.Game.Platform.Online;

namespace Sandtable.Game.Platform.Sdk;

/// <summary>
/// Our own publisher SDK: rewarded videos from <see cref="RewardedVideo"/> shown in an overlay on
/// the main canvas, analytics into <see cref="AnalyticsLog"/>, the update dialog on the canvas, and
/// the latest version asked of the online service when one is given.
/// </summary>
public sealed class LocalPublisherSdk : IPublisherSdk, IDisposable
{
    private readonly IOnlineClient? m_online;
    private readonly Func<UiCanvas?> m_canvas;
    private RewardedVideoOverlay? m_overlay;
    private UpdatePromptDialog? m_prompt;

    private readonly Func<Uri, bool>? m_openLink;

    // The publisher's prompt texts this SDK shows in the interface's language.
    private static readonly Dictionary<string, string> s_messageKeys = new(StringComparer.Ordinal)
    {
        [ThirdPartSDKServiceInternal.UpdateMessage] = "update.message",
    };

    /// <param name="openLink">Opens the update's download page in a browser; null when this game cannot.</param>
    public LocalPublisherSdk(AdMode mode, AnalyticsLog? analytics, IOnlineClient? online = null, Func<UiCanvas?>? canvas = null,
        Func<Uri, bool>? openLink = null)
    {
        m_openLink = openLink;
        Video = new RewardedVideo(mode);
        Analytics = analytics;
        m_online = online;
        m_canvas = canvas ?? (() => UiCanvas.Main);
        Video.Loaded += text => RewardedVideoLoaded?.Invoke(text);
        Video.RewardEarned += (a, b, c) => RewardedVideoRewardReceived?.Invoke(a, b, c);
        Video.Closed += text => RewardedVideoClosed?.Invoke(text);
        Video.Started += ShowOverlay;
    }

    public RewardedVideo Video { get; }

    public AnalyticsLog? Analytics { get; }

    /// <summary>The overlay of the current or last video; null before the first.</summary>
    public RewardedVideoOverlay? Overlay => m_overlay;

    /// <summary>The update dialog while it is open.</summary>
    public UpdatePromptDialog? Prompt => m_prompt?.Parent != null ? m_prompt : null;

    public event Action<string>? RewardedVideoLoaded;
    public event Action<string, string, double>? RewardedVideoRewardReceived;
    public event Action<string>? RewardedVideoClosed;
    public event Action<string>? LatestAppVersion;

    public void Initialize() => m_online?.GetLatestVersion(OnLatestVersion);

    public void InitStatistics(string mainChannel, string attributionChannel, string secondChannel) =>
        Analytics?.Enqueue("statistics", mainChannel, new Dictionary<string, string>
        {
            ["attribution"] = attributionChannel,
            ["second"] = secondChannel,
        });

    public void LoadRewardedVideo() => Video.Load();

    public bool HasRewardedVideo() => Video.IsReady;

    public void ShowRewardedVideo() => Video.Show();

    public void CustomEvent(string key, IReadOnlyDictionary<string, string> labels) => Analytics?.Custom(key, labels);

    public void LevelStarted(string level) => Analytics?.Level("level.start", level);

    public void LevelFinished(string level) => Analytics?.Level("level.finish", level);

    public void LevelFailed(string level) => Analytics?.Level("level.fail", level);

    public void ShowUpdatePrompt(string message, string link)
    {
        m_prompt?.RemoveFromParent();
        m_prompt = new UpdatePromptDialog(message, link, s_messageKeys.GetValueOrDefault(message), m_openLink);
        if (m_canvas() is { } canvas)
            canvas.Root.Add(m_prompt).BringToFront();
    }

    public void Dispose() => Analytics?.Dispose();

    /// <summary>The version answer as the SDK's JSON text; nothing when nobody answered.</summary>
    public static string? LatestVersionJson(AppVersionInfo? info)
    {
        if (info == null)
            return null;
        return JsonSerializer.Serialize(new Dictionary<string, Dictionary<string, string>>
        {
            ["data"] = new() { ["version"] = info.Version, ["linkurl"] = info.Url },
        });
    }

    private void OnLatestVersion(AppVersionInfo? info)
    {
        if (LatestVersionJson(info) is { } json)
            LatestAppVersion?.Invoke(json);
    }

    private void ShowOverlay()
    {
        m_overlay ??= new RewardedVideoOverlay(Video);
        m_overlay.ShowOn(m_canvas());
    }
}
