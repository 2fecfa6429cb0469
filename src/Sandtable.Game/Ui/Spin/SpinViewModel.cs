/*
 * Decides what the pre-battle wheel holds and gives, and leaves the drawing to SpinWindow.
 * OnSpinInit deals eight items from two shuffled pools and splits them into two groups; until it
 * has run, both groups are empty and a spin raises no item. Paid, advertisement and unscripted
 * free spins go through DoRaiseSpin, which picks an item and raises SpinRequest. The window
 * animates it and calls ValidSpinItem on landing, and that is when the level's counters change.
 * Pools, slots and groups share the same SpinItem objects, so a value changed through one shows in
 * the others.
 */
using CommunityToolkit.Mvvm.ComponentModel;
using Sandtable.Engine;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Mvvm;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Platform;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;

namespace Sandtable.Game.Ui.Spin;

/// <summary>
/// The rules behind the pre-battle wheel: which items go on it, what a spin costs, which spin is
/// free, and what a won item writes into the level's counters.
/// </summary>
public sealed class SpinViewModel : ObservableObject
{
    /// <summary>Gems added to the price after every paid spin.</summary>
    public const int PriceStep = 10;

    /// <summary>Percent modifiers that stack are capped here.</summary>
    public const int PercentCap = 99;

    private readonly List<SpinItem> m_spinItem6;
    private readonly List<SpinItem> m_spinItem4;
    private readonly SpinInitData m_spinInitData = new();
    private readonly List<SpinItem> m_spinItemGold = new();
    private readonly List<SpinItem> m_spinItemOthers = new();
    /// <summary>
    /// Used for two separate draws: dealing a slot from the modifier pool, and letting a spin pick
    /// from m_spinItemOthers. Over eight slots the first gives 0.8 coin items on average.
    /// </summary>
    private readonly float m_spinOthersChance = 0.9f;
    private readonly SpinData m_spinData = new();
    private readonly LevelData m_levelData;
    private readonly UserData m_userData;
    private readonly IUserDataService m_userDataService;
    private readonly ILevelService m_levelService;
    private readonly IThirdPartSDKService? m_thirdPartSDKService;
    private readonly SpinItemType[] m_directorSpinType;
    /// <summary>
    /// True when the next opening must deal a new wheel. While it is false, leaving and reopening a
    /// non-boss wheel keeps its items, its price and the modifiers already won.
    /// </summary>
    private bool m_needInit = true;
    private BattleType m_spinType;

    public SpinViewModel(IGameDataService? gameDataService, IUserDataService userDataService, ILevelService levelService,
        IThirdPartSDKService? thirdPartSDKService, IReadOnlyList<SpinItemType>? directorSpinType)
    {
        ArgumentNullException.ThrowIfNull(userDataService);
        ArgumentNullException.ThrowIfNull(levelService);
        m_userDataService = userDataService;
        m_levelService = levelService;
        m_thirdPartSDKService = thirdPartSDKService;
        m_userData = userDataService.GetUserData();
        m_levelData = levelService.GetLevelData();
        // Copied, so later changes to the caller's list have no effect here. Null becomes an empty
        // list, which makes each level's free spin a random one.
        m_directorSpinType = directorSpinType == null ? [] : [.. directorSpinType];
        // A kind listed twice is twice as likely to be dealt. The values are starting ones, as
        // RandomSpinItem re-rolls them at each deal.
        m_spinItem6 =
        [
            new(SpinItemType.ShiQiGaoZhang, 0), new(SpinItemType.TianShenHuYou, 0), new(SpinItemType.YiDongJiaSu, 0),
            new(SpinItemType.TianShenZuZhou, 0), new(SpinItemType.ZhaoMuQi, 1), new(SpinItemType.ZhaoMuQi, 1),
            new(SpinItemType.YiDongJiaSu, 0), new(SpinItemType.GongJiJiaSu, 0), new(SpinItemType.GongJiJiaSu, 0),
            new(SpinItemType.QiBingHuJia, 0), new(SpinItemType.JiNengTiSu, 0), new(SpinItemType.ShiQiGaoZhang, 0),
            new(SpinItemType.TianShenHuYou, 0), new(SpinItemType.TianJiangQiBing, 0), new(SpinItemType.TianShenZuZhou, 0),
        ];
        m_spinItem4 = new List<SpinItem>(12);
        foreach (int value in (ReadOnlySpan<int>)[2, 2, 3, 3, 3, 3, 4, 4, 5, 5, 5, 10])
            m_spinItem4.Add(new SpinItem(SpinItemType.JinBi, value));
    }

    /// <summary>
    /// Carries the won item to the window. Raising it changes no counter.
    /// </summary>
    public InteractionRequest<SpinItem?> SpinRequest { get; } = new();

    public InteractionRequest<SpinInitData> InitSpinRequeset { get; } = new();

    /// <summary>
    /// Raised by AddHero once the new soldier has been handed to the level service.
    /// </summary>
    public InteractionRequest<SoldierData> ChouBingRequest { get; } = new();

    /// <summary>A won hero found no free cell: the window shows the field-full pop-up.</summary>
    public InteractionRequest<SpinItem> FieldFullRequest { get; } = new();

    public SpinData spinData => m_spinData;

    public UserData userData => m_userData;

    public LevelData levelData => m_levelData;

    public SpinInitData spinInitData => m_spinInitData;

    public BattleType spinType => m_spinType;

    /// <summary>The modifier pool, in its current order.</summary>
    public IReadOnlyList<SpinItem> ModifierPool => m_spinItem6;

    /// <summary>The coin pool, in its current order.</summary>
    public IReadOnlyList<SpinItem> CoinPool => m_spinItem4;

    public void OnSpinInit(BattleType type)
    {
        m_spinType = type;
        // A boss fight deals again even when a wheel is still in use, which also clears modifiers
        // won on it.
        if (type == BattleType.Boss)
            m_needInit = true;
        else if (!m_needInit)
        {
            InitSpinRequeset.Raise(m_spinInitData);
            return;
        }

        m_needInit = false;
        m_spinItemGold.Clear();
        m_spinItemOthers.Clear();
        RandomSpinItem(m_spinItem6);
        RandomSpinItem(m_spinItem4);

        // Each cursor is the index of its pool's first undealt entry. PlaceScriptedItem searches
        // from there.
        int cursor6 = 0;
        int cursor4 = 0;
        var items = m_spinInitData.items;
        for (int slot = 0; slot < SpinInitData.SlotCount; slot++)
        {
            // The modifier pool holds 15 and the coin pool 12 entries, so neither runs dry over 8 slots.
            var item = Rng.Shared.Value < m_spinOthersChance ? m_spinItem6[cursor6++] : m_spinItem4[cursor4++];
            // The window turns the wheel to item.index, so it must match the item's place in the
            // array.
            item.index = slot;
            items[slot] = item;
        }

        // Must come before the split below, or the groups would still hold the replaced item and
        // miss the scripted one.
        PlaceScriptedItem(cursor6, cursor4);

        foreach (var item in items)
        {
            if (IsGoldGroup(item.type))
                m_spinItemGold.Add(item);
            else
                m_spinItemOthers.Add(item);
        }

        InitSpinRequeset.Raise(m_spinInitData);
        // Reached on a new deal only; the early return above skips it, so reopening keeps what was
        // won.
        ResetModifiers();
        m_spinData.spinConsumeGem = SpinData.FirstPrice;
    }

    /// <summary>Whether an advertisement spin is left before the next PVE win.</summary>
    public bool HasADSpin => m_userData.adSpinCount > 0;

    /// <summary>Asks for the advertisement spin: at once for a VIP player, else by its video, whose reward comes back as <see cref="ADSpinMessage"/>.</summary>
    public void TakeADSpin(object? sender)
    {
        if (m_userDataService.GetVIP())
            Messenger.Default.Publish(new ADSpinMessage(sender));
        else
            Messenger.Default.Publish(new ShowRewardAD(ADType.ADSpin, 0, 0, ThirdPartSDK.adSceneZhuanPan, sender));
    }

    /// <summary>A paid advertisement spin: uses one up and spins; nothing when none is left.</summary>
    public bool OnADSpinPaid()
    {
        int count = m_userData.adSpinCount;
        if (count <= 0)
            return false;
        // Uses up the spin before raising it, so a handler of SpinRequest that reads HasADSpin
        // sees the new count.
        m_userDataService.SetADSpinCount(count - 1);
        DoRaiseSpin();
        return true;
    }

    /// <summary>The player holds the gems the next paid spin costs.</summary>
    public bool CanPayGemSpin => m_userData.gem >= m_spinData.spinConsumeGem;

    /// <summary>
    /// Charges the current price and raises the next one by PriceStep: starting from a price P,
    /// three spins cost P, P + 10 and P + 20. Without enough gems nothing happens.
    /// </summary>
    public void OnSpin()
    {
        int price = m_spinData.spinConsumeGem;
        if (!CanPayGemSpin)
            return;
        DoRaiseSpin();
        m_thirdPartSDKService?.GemSpin(price);
        // The gems are not deducted here; the message carries the price. It uses the local copy
        // taken before the price goes up.
        Messenger.Default.Publish(new ModifierUserResMSG(0, price, true, this));
        m_spinData.spinConsumeGem = price + PriceStep;
    }

    /// <summary>
    /// Picks the group first, then an item evenly within it. With seven items in m_spinItemOthers
    /// and one in m_spinItemGold, the seven get 0.9 / 7, about 13% each, and the single one 10%. If
    /// one group is empty, the other is used outright.
    /// </summary>
    public void DoRaiseSpin()
    {
        List<SpinItem> list;
        if (m_spinItemOthers.Count == 0)
        {
            if (m_spinItemGold.Count == 0)
                return;
            list = m_spinItemGold;
        }
        else if (m_spinItemGold.Count == 0)
            list = m_spinItemOthers;
        else
            list = Rng.Shared.Value < m_spinOthersChance ? m_spinItemOthers : m_spinItemGold;
        SpinRequest.Raise(list[Rng.Shared.Range(0, list.Count)]);
    }

    /// <summary>
    /// Gives one free spin per level. With freeSpinLevel 3 and level 4 it spins and stores 4, so a
    /// second call at level 4 returns at once.
    /// </summary>
    public void DoFreeSpin()
    {
        int level = m_userData.level;
        if (m_userData.freeSpinLevel >= level)
            return;
        m_userDataService.SetFreeSpinLevel(level);
        // Level 1 reads entry 0. Levels past the end of the list, such as level 4 with three
        // entries, get a random spin.
        if (m_directorSpinType.Length < level || level < 1)
        {
            DoRaiseSpin();
            return;
        }
        var kind = m_directorSpinType[level - 1];
        // PlaceScriptedItem looks for this kind when the wheel is dealt. If several slots hold it,
        // the lowest slot wins.
        foreach (var item in m_spinInitData.items)
        {
            if (item != null && item.type == kind)
            {
                SpinRequest.Raise(item);
                return;
            }
        }
    }

    public void OnStartWar()
    {
        // The counters stay as they are for the battle; the next deal resets them.
        m_needInit = true;
        var state = m_spinType switch
        {
            BattleType.PVE => GameState.PVEBattle,
            BattleType.PVP => GameState.PVPBattle,
            BattleType.Boss => GameState.BossBattle,
            _ => GameState.None,
        };
        if (state != GameState.None)
            Messenger.Default.Publish(new GotoGameStateMessage(state, this));
    }

    /// <summary>
    /// Adds a won item to the level's counters, so it must run once per win. Coins add to a
    /// multiplier that rests at 1: winning a 3 makes it 4, which the reward panel labels 400%.
    /// </summary>
    public void ValidSpinItem(SpinItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var data = m_levelData;
        switch (item.type)
        {
            case SpinItemType.JinBi:
                data.jinBiSpin += item.value;
                break;
            case SpinItemType.ZuanShi:
                data.zuanShiSpin += item.value;
                break;
            case SpinItemType.TianShenHuYou:
                data.tianShenHuYouSpin += item.value;
                break;
            case SpinItemType.TianShenZuZhou:
                // Capped kinds stop at 99: 60 plus 50 gives 99, not 110. TianShenHuYou and
                // ShiQiGaoZhang add up without a cap.
                data.tianShenZuZhouSpin = Capped(data.tianShenZuZhouSpin, item.value);
                break;
            case SpinItemType.ShiQiGaoZhang:
                data.shiQiGaoZhangSpin += item.value;
                break;
            case SpinItemType.TianJiangQiBing:
            case SpinItemType.ZhaoMuQi:
                AddHero(item);
                break;
            case SpinItemType.YiDongJiaSu:
                data.yiDongJiaSuSpin = Capped(data.yiDongJiaSuSpin, item.value);
                break;
            case SpinItemType.GongJiJiaSu:
                data.gongJiJiaSu = Capped(data.gongJiJiaSu, item.value);
                break;
            case SpinItemType.QiBingHuJia:
                data.qiBingHuJia = Capped(data.qiBingHuJia, item.value);
                break;
            case SpinItemType.JiNengTiSu:
                data.jiNengTiSu = Capped(data.jiNengTiSu, item.value);
                break;
        }
    }

    /// <summary>Re-rolls every entry's value for the player's level, then shuffles the list in place.</summary>
    public void RandomSpinItem(List<SpinItem> spinItems)
    {
        // Changes the items themselves, so running this on a pool in use also changes the values
        // on the current wheel.
        ArgumentNullException.ThrowIfNull(spinItems);
        int level = m_userData.level;
        foreach (var item in spinItems)
            item.RandomValue(level);
        for (int n = spinItems.Count; n >= 2; n--)
        {
            // Fisher-Yates shuffle: r runs from 0 to n - 1, and the entry swapped into n - 1 is
            // final. An entry may swap with itself.
            int r = Rng.Shared.Range(0, n);
            (spinItems[r], spinItems[n - 1]) = (spinItems[n - 1], spinItems[r]);
        }
    }

    /// <summary>
    /// ZhaoMuQi is dealt from the modifier pool but counts in this group, so the groups do not
    /// mirror the pools.
    /// </summary>
    public static bool IsGoldGroup(SpinItemType type) =>
        type is SpinItemType.JinBi or SpinItemType.ZuanShi or SpinItemType.ZhaoMuQi;

    private static int Capped(int current, int add) => Math.Min(current + add, PercentCap);

    /// <summary>
    /// Makes sure the kind scripted for this level is on the wheel if an undealt pool entry has it.
    /// Its conditions match those of DoFreeSpin, so the wheel is left alone once the level's free
    /// spin is used.
    /// </summary>
    private void PlaceScriptedItem(int cursor6, int cursor4)
    {
        int level = m_userData.level;
        if (m_userData.freeSpinLevel >= level || level < 1 || m_directorSpinType.Length < level)
            return;
        var kind = m_directorSpinType[level - 1];
        var items = m_spinInitData.items;
        foreach (var item in items)
        {
            if (item.type == kind)
                return;
        }
        // Entries before the cursors are already on the wheel; starting after them keeps one
        // object from filling two slots.
        var found = FirstOfKind(m_spinItem6, cursor6, kind) ?? FirstOfKind(m_spinItem4, cursor4, kind);
        if (found == null)
            return;
        int slot = Rng.Shared.Range(0, SpinInitData.SlotCount);
        found.index = slot;
        items[slot] = found;
    }

    private static SpinItem? FirstOfKind(List<SpinItem> pool, int from, SpinItemType kind)
    {
        for (int i = from; i < pool.Count; i++)
        {
            if (pool[i].type == kind)
                return pool[i];
        }
        return null;
    }

    private void ResetModifiers()
    {
        // The two multipliers rest at 1, which SpinRewardViewModel.InForce treats as no bonus; the
        // rest start at 0.
        var data = m_levelData;
        data.jinBiSpin = 1;
        data.zuanShiSpin = 1;
        data.tianShenHuYouSpin = 0;
        data.tianShenZuZhouSpin = 0;
        data.shiQiGaoZhangSpin = 0;
        data.tianJiangQiBingSpin = 0;
        data.zhaoMuQiSpin = 0;
        data.yiDongJiaSuSpin = 0;
        data.gongJiJiaSu = 0;
        data.qiBingHuJia = 0;
        data.jiNengTiSu = 0;
    }

    private void AddHero(SpinItem item)
    {
        int slot = m_levelService.GetEmptySlot();
        // A negative slot means there is no free cell. The hero is then neither counted nor added.
        if (slot < 0)
        {
            FieldFullRequest.Raise(item);
            return;
        }
        bool tmp = item.type == SpinItemType.TianJiangQiBing;
        if (tmp)
            m_levelData.tianJiangQiBingSpin += 1;
        else
            m_levelData.zhaoMuQiSpin += 1;
        var soldier = new SoldierData(SoldierTypeGenerator.RandomHero(), item.value, slot);
        m_levelService.AddSoldierInLevel(soldier, tmp, tmp ? 0.5f : 0f);
        // Raised last, after the soldier is in the level, because the window announces it to the
        // rest of the game from here.
        ChouBingRequest.Raise(soldier);
    }
}
