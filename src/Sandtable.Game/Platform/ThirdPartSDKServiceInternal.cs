using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Sandtable.Engine;
using Sandtable.Engine.Localization;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Ui;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Platform.Sdk;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Ui.Hud;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Platform;

/// <summary>
/// The SDK service. Everything is set up in the constructor, so boot creates it after the
/// player-data and level services are registered. At most one rewarded-video request is pending;
/// a new one replaces it. The SDK's reward event may come on any thread: it only posts the payout
/// to the main-thread queue, and the payout itself runs there.
/// </summary>
public sealed class ThirdPartSDKServiceInternal : IThirdPartSDKService, IDisposable
{
    /// <summary>This build ships the China economy.</summary>
    public const DataVersionType DataVersion = DataVersionType.China;

    public const string UpdateMessage = "发现新版本，请前往更新。";
    public const string MainChannel = "taptap";
    public const string AttributionChannel = "_default_";
    public const string SecondChannel = "taptap";

    /// <summary>Flying icons of a paid battle bonus and of paid free coins.</summary>
    public const int BattleIcons = 20;
    public const int FreeCoinIcons = 40;

    private readonly IPublisherSdk m_sdk;
    private readonly IUserDataService m_userDataService;
    private readonly ILevelService m_levelService;
    private readonly IDisposable m_showRewardSubscription;
    private readonly IDisposable m_loginSubscription;
    private readonly Action m_payout;
    // The video's reward comes on a pool thread; it is paid on the main loop of the scene that asked.
    private readonly MainThreadQueue m_mainThread = SceneWorld.Current.MainThread;
    private readonly OutsideLogin m_outsideLogin;

    private ADType m_ADType;
    private int m_ADCoin;
    private int m_ADGem;
    private string m_ADEventKey = "";
    private bool m_haveInitRewardAD;

    /// <param name="sdk">The publisher SDK; without one, a stand-in that never has a video and records no analytics.</param>
    /// <param name="outsideAccounts">The outside-account app; the sign-in window over the online service's identity provider when null.</param>
    public ThirdPartSDKServiceInternal(Context playerContext, IPublisherSdk? sdk = null, IOutsideAccountApp? outsideAccounts = null)
    {
        ArgumentNullException.ThrowIfNull(playerContext);
        // Looked up first: a missing service fails boot before any subscription points at a half-built service.
        m_userDataService = playerContext.Container.Require<IUserDataService>();
        m_levelService = playerContext.Container.Require<ILevelService>();
        m_sdk = sdk ?? new LocalPublisherSdk(AdMode.Never, null);
        m_payout = Payout;
        m_outsideLogin = new OutsideLogin(m_userDataService, outsideAccounts ?? new SignInApp(static () => WarNet.instance?.Client, m_sdk));

        ClearRequest();
        m_showRewardSubscription = Messenger.Default.Subscribe<ShowRewardAD>(OnShowRewardAD);
        m_loginSubscription = Messenger.Default.Subscribe<LoginThird>(m => m_outsideLogin.Start(m.type));

        m_sdk.Initialize();
        m_sdk.InitStatistics(MainChannel, AttributionChannel, SecondChannel);

        m_sdk.RewardedVideoRewardReceived += OnRewardReceived;
        m_sdk.LatestAppVersion += OnLatestAppVersion;
        m_haveInitRewardAD = false;
    }

    /// <summary>The outside-account login (WeChat, QQ) this service runs on <c>LoginThird</c>.</summary>
    public OutsideLogin OutsideLogin => m_outsideLogin;

    public IPublisherSdk Sdk => m_sdk;

    /// <summary>The kind of the pending request; <see cref="ADType.None"/> when idle.</summary>
    public ADType PendingType => m_ADType;

    public string PendingEventKey => m_ADEventKey;

    public bool HasRewardedVideo()
    {
        if (!m_haveInitRewardAD)
        {
            m_haveInitRewardAD = true;
            try
            {
                m_sdk.LoadRewardedVideo();
            }
            catch (Exception)
            {
                // The SDK keeps trying by itself; we never retry the first load.
            }
        }
        return m_sdk.HasRewardedVideo();
    }

    public void FinishLevel(string key) => m_sdk.LevelFinished(key);

    public void FailLevel(string key) => m_sdk.LevelFailed(key);

    public void StartLevel(string key) => m_sdk.LevelStarted(key);

    public void FinishBoss(string boss, int level, int soldierCount) => m_sdk.CustomEvent(ThirdPartSDK.bossFinishEvent, BossLabels(boss, level, soldierCount));

    public void FailBoss(string boss, int level, int soldierCount) => m_sdk.CustomEvent(ThirdPartSDK.bossFailEvent, BossLabels(boss, level, soldierCount));

    public void StartBoss(string boss, int level, int soldierCount) => m_sdk.CustomEvent(ThirdPartSDK.bossStartEvent, BossLabels(boss, level, soldierCount));

    public void GemSpin(int gem) =>
        m_sdk.CustomEvent(ThirdPartSDK.spinGemEvent, new Dictionary<string, string> { ["gem"] = Decimal(gem) });

    public bool HaveLogin() => true;

    public bool HaveGoogleLogin() => false;

    public bool HaveFaceBookLogin() => false;

    public bool HaveQQLogin() => false;

    public bool HaveWXLogin() => true;

    public DataVersionType GetDataVersionType() => DataVersion;

    /// <summary>Flushes what the SDK still holds (the analytics queue); called once at exit.</summary>
    public void Dispose() => (m_sdk as IDisposable)?.Dispose();

    private void OnShowRewardAD(ShowRewardAD message)
    {
        // Straight to the SDK: a request must not be what starts the first load.
        if (!m_sdk.HasRewardedVideo())
        {
            GetSoldierTips.instance?.NewTips(UiColor.White, Localization.Current.GetText("ad.tips"), 0f, false);
            return;
        }
        m_ADType = message.type;
        m_ADCoin = message.coin;
        m_ADGem = message.gem;
        m_ADEventKey = message.eventKey ?? "";
        m_sdk.ShowRewardedVideo();
        m_sdk.CustomEvent(m_ADEventKey, new Dictionary<string, string>
        {
            ["ShuangBeiJinBi"] = m_levelService.GetLevelData().doubleCoin ? "true" : "false",
            ["ReceivedReward"] = "false",
        });
    }

    // Any thread: hand over to the main loop and return at once.
    private void OnRewardReceived(string placement, string reward, double amount) => m_mainThread.Post(m_payout);

    private void Payout()
    {
        var unset = new Vector3(float.NegativeInfinity);
        switch (m_ADType)
        {
            case ADType.BattleWin:
            case ADType.BattleLose:
                Messenger.Default.Publish(new ResAddMessage(m_ADCoin, m_ADGem, BattleIcons, unset, 0, true, null, this));
                break;
            case ADType.FreeCoin:
                Messenger.Default.Publish(new ResAddMessage(m_ADCoin, 0, FreeCoinIcons, unset, 0, false, null, this));
                m_userDataService.SetADCoinCount(m_userDataService.GetADCoinCount() - 1);
                break;
            case ADType.Daily1:
                Messenger.Default.Publish(new DailyShopRewardMessage(DailyShopType.Daily1, this));
                break;
            case ADType.Daily2:
                Messenger.Default.Publish(new DailyShopRewardMessage(DailyShopType.Daily2, this));
                break;
            case ADType.Daily3:
                Messenger.Default.Publish(new DailyShopRewardMessage(DailyShopType.Daily3, this));
                break;
            case ADType.ADSpin:
                Messenger.Default.Publish(new ADSpinMessage(this));
                break;
            case ADType.LevelBoxAD:
                Messenger.Default.Publish(new ADLevelBoxSecMessage(this));
                break;
        }
        m_sdk.CustomEvent(m_ADEventKey, new Dictionary<string, string> { ["ReceivedReward"] = "true" });
        ClearRequest();
    }

    private void OnLatestAppVersion(string json)
    {
        if (UpdateLink(json, BuildVersion.versionString) is { } link)
            m_sdk.ShowUpdatePrompt(UpdateMessage, link);
    }

    /// <summary>The download link when the answer names a version other than <paramref name="current"/>; else null.</summary>
    public static string? UpdateLink(string? json, string current)
    {
        try
        {
            using var document = JsonDocument.Parse(json ?? "");
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Object
                || !data.TryGetProperty("version", out var version) || version.ValueKind == JsonValueKind.Null
                || !data.TryGetProperty("linkurl", out var link) || link.ValueKind == JsonValueKind.Null)
                return null;
            return string.Equals(AsText(version), current, StringComparison.Ordinal) ? null : AsText(link);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private void ClearRequest()
    {
        m_ADType = ADType.None;
        m_ADCoin = 0;
        m_ADGem = 0;
        m_ADEventKey = "";
    }

    private static Dictionary<string, string> BossLabels(string boss, int level, int soldierCount) => new()
    {
        ["boss"] = boss,
        ["level"] = Decimal(level),
        ["soldierCount"] = Decimal(soldierCount),
    };

    private static string Decimal(int value) => value.ToString("D", CultureInfo.InvariantCulture);

    private static string AsText(JsonElement value) => value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : value.GetRawText();

}
