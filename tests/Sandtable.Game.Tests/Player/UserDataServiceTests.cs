/*
 * Exercises the user data service through its public calls and through messages on the default
 * Messenger, with a harness that supplies a fresh folder and a clock. A new China record starts
 * with 600 coins, 50 gems, level 1 and eight soldiers, and many expected numbers build on that.
 * Changes are held in memory until Update writes them on a schedule, so the save tests run frames
 * and then read the store or the version, which rises with a write. The private recorders at the
 * end of their tests take the place of the cloud and the settings.
 */
using Sandtable.Engine.Messaging;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Shell.Messages;

namespace Sandtable.Game.Tests.Player;

public class UserDataServiceTests
{
    private static readonly DateTime March5 = new(2025, 3, 5, 10, 0, 0);

    [Fact]
    public void SpendingMoreThanOwnedFloorsAtZero()
    {
        using var h = new ServiceHarness(March5);
        h.Start();
        // The first spend leaves 200 coins and 20 gems; the second asks for 400 and 30 and must
        // stop at 0, not at -200 and -10.
        Messenger.Default.Publish(new ModifierUserResMSG(400, 30, consume: true));
        Messenger.Default.Publish(new ModifierUserResMSG(400, 30, consume: true));
        Assert.Equal(0, h.Data.coin);
        Assert.Equal(0, h.Data.gem);

        // A negative grant must not push the balance below zero either: coins stay 0, while the
        // gems in the same message still arrive.
        Messenger.Default.Publish(new ModifierUserResMSG(-5, 10, consume: false));
        Assert.Equal(0, h.Data.coin);
        Assert.Equal(10, h.Data.gem);
    }

    [Fact]
    public void HugeGrantSaturatesInsteadOfWrappingNegative()
    {
        using var h = new ServiceHarness(March5);
        h.Start();
        // 600 + int.MaxValue does not fit an int and would wrap to a negative balance, so the sum
        // has to stop at int.MaxValue.
        Messenger.Default.Publish(new ModifierUserResMSG(int.MaxValue, int.MaxValue, consume: false));
        Assert.Equal(int.MaxValue, h.Data.coin);
        Assert.Equal(int.MaxValue, h.Data.gem);
        // Spending int.MinValue is the mirror case: int.MaxValue - int.MinValue wraps to -1 in int
        // arithmetic, yet the balance must stay where it is.
        Messenger.Default.Publish(new ModifierUserResMSG(int.MinValue, 0, consume: true));
        Assert.Equal(int.MaxValue, h.Data.coin);
    }

    [Fact]
    public void CardWithNegativeSlotIsCountedAndLeavesTheArmyIndexAlone()
    {
        using var h = new ServiceHarness(March5);
        var service = h.Start();
        Assert.Equal(8, h.Data.soldierGroupCount);
        Assert.False(service.IsSlotEmpty(2));
        Assert.True(service.IsSlotEmpty(-2));

        // A negative slot sends the entry to the card list instead of the army. The 3 is the
        // soldier's own level; the card level comes from the type, which is 2 for QiBing.
        var card = service.AddMySoldierData(SoldierType.QiBing, 3, -2);

        Assert.Same(card, Assert.Single(h.Data.soldiersCard.list));
        Assert.Equal(1, h.Data.soldiersCardCount);
        Assert.Equal((0, 1, 0), (h.Data.soldiersCardCountLevel1, h.Data.soldiersCardCountLevel2, h.Data.soldiersCardCountLevel3));
        Assert.Equal(8, h.Data.soldierGroupCount);
        Assert.True(service.IsSlotEmpty(-2));
    }

    [Fact]
    public void IndexFollowsAddRemoveAndSlotChanges()
    {
        using var h = new ServiceHarness(March5);
        var service = h.Start();
        // The starting army has a soldier in slot 16, and the lookups below depend on it.
        var archer = service.GetMySoldierData().First(s => s.slot == 16);

        // Moving a soldier has to free the old cell and take the new one; a stale entry at 16
        // would block the cell for good.
        service.UpdateSlot(archer, 30);
        Assert.True(service.IsSlotEmpty(16));
        Assert.False(service.IsSlotEmpty(30));

        service.RemoveMySoldierData(archer);
        Assert.True(service.IsSlotEmpty(30));
        Assert.Equal(7, h.Data.soldierGroupCount);

        // A later entry on the same cell wins the index.
        var first = service.AddMySoldierData(SoldierType.JianShi, 1, 0);
        var second = service.AddMySoldierData(SoldierType.NuBing, 1, 0);
        // Seven were left after the removal, and both newcomers stay in the list though they share
        // a cell, which makes 9.
        Assert.Equal(9, h.Data.soldierGroupCount);
        Assert.NotSame(first, second);
        Assert.False(service.IsSlotEmpty(0));

        service.ClearMySoldierData();
        Assert.Empty(service.GetMySoldierData());
        // Clearing empties the list in place, so holders of the list see the change and keep a
        // valid reference.
        Assert.Same(h.Data.soldiers.list, service.GetMySoldierData());
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void FullListIgnoresFurtherEntries(int slot)
    {
        using var h = new ServiceHarness(March5);
        var service = h.Start();
        var list = slot < 0 ? h.Data.soldiersCard.list : h.Data.soldiers.list;
        // The army starts with 8 entries and the card list with none, so this loop adds 92 or 100.
        // Sharing one slot is allowed, which lets a single value fill the list.
        while (list.Count < 100)
            service.AddMySoldierData(SoldierType.JianShi, 1, slot);

        // A full list still returns a usable entry, so callers need no null check, but the entry
        // is not stored and the count stays 100.
        var extra = service.AddMySoldierData(SoldierType.GongBing, 2, slot);

        Assert.Equal(100, list.Count);
        Assert.DoesNotContain(extra, list);
        Assert.Equal(SoldierType.GongBing, extra.type);
        Assert.Equal(100, slot < 0 ? h.Data.soldiersCardCount : h.Data.soldierGroupCount);
    }

    [Fact]
    public void PopSoldierCardTakesTheFirstCardOfTheLevel()
    {
        using var h = new ServiceHarness(March5);
        var service = h.Start();
        var level1 = service.AddMySoldierData(SoldierType.GongBing, 4, -1);
        var firstLevel2 = service.AddMySoldierData(SoldierType.NuChe, 1, -1);
        var secondLevel2 = service.AddMySoldierData(SoldierType.QiBing, 1, -1);

        // The argument is the card level by type, not the soldier's level: GongBing at level 4 is
        // skipped, and NuChe comes before QiBing because it was added first.
        Assert.Same(firstLevel2, service.PopSoldierCard(2));
        Assert.Equal(new[] { level1, secondLevel2 }, h.Data.soldiersCard.list);
        // With no card of that level the result is null and the list is left as it was.
        Assert.Null(service.PopSoldierCard(3));
        Assert.Equal(2, h.Data.soldiersCard.list.Count);
    }

    [Fact]
    public void ClampedCountersNeverGoNegativeOthersAreStoredAsGiven()
    {
        using var h = new ServiceHarness(March5);
        var service = h.Start();
        service.SetLevelBoxGoldCount(-3);
        service.SetDoubleCoinCount(-1);
        service.SetADCoinCount(-2);
        service.SetDoubleCoinRemain(-4);
        // The two setters called first and second clamp at zero; the ad coin count and the
        // remaining double coins keep the negative value.
        Assert.Equal(0, service.GetLevelBoxGoldCount());
        Assert.Equal(0, service.GetDoubleCoinCount());
        Assert.Equal(-2, service.GetADCoinCount());
        Assert.Equal(-4, service.GetDoubleCoinRemain());
    }

    [Theory]
    [InlineData(0, true, false, false)]
    [InlineData(1, false, true, false)]
    [InlineData(2, false, false, true)]
    [InlineData(3, false, false, false)]
    [InlineData(-1, false, false, false)]
    public void BossTipsBySelector(int boss, bool tip1, bool tip2, bool tip3)
    {
        using var h = new ServiceHarness(March5);
        var service = h.Start();
        service.SetBossTips(boss);
        Assert.Equal((tip1, tip2, tip3), (h.Data.boss1Tips, h.Data.boss2Tips, h.Data.boss3Tips));
        // Selectors 3 and -1 set no flag and still read as true, because an unknown boss counts as
        // already shown.
        Assert.True(service.GetBossTips(boss));
        Assert.True(service.GetBossTips(7));
    }

    [Theory]
    [InlineData("2025-01-31", "2025-02-28")]
    [InlineData("2024-01-31", "2024-02-29")]
    [InlineData("2025-03-31", "2025-04-30")]
    [InlineData("2025-12-15", "2026-01-15")]
    [InlineData("2025-08-31", "2025-09-30")]
    public void MonthlyGrantsEndOnTheSameDayNextMonthOrItsLastDay(string start, string end)
    {
        // The nine hours check that the time of day survives the month step, not just the date.
        var now = DateTime.Parse(start).AddHours(9);
        var expected = DateTime.Parse(end).AddHours(9).Ticks;
        using var h = new ServiceHarness(now);
        var service = h.Start();

        service.SetVIP(true);
        service.SetGhostHelp(true);
        service.SetPassCheckVIP(true);

        Assert.Equal(expected, service.GetVipExpireTime());
        Assert.Equal(expected, h.Data.ghostHelpExpireTime);
        Assert.Equal(expected, h.Data.passCheckVIPExpireTime);
        Assert.True(service.GetVIP());
        Assert.True(service.GetGhostHelp());
        Assert.False(service.IsForeverGhostHelp());

        // The end moment itself still counts as active; one tick later the grant is over.
        h.Now = new DateTime(expected);
        Assert.True(service.GetVIP());
        h.Now = new DateTime(expected).AddTicks(1);
        Assert.False(service.GetVIP());
        // Expiry is judged from the clock on reading. The stored flag stays true, so code that
        // reads it directly would take a lapsed grant for a running one.
        Assert.True(h.Data.vip);
        Assert.False(service.GetGhostHelp());
        Assert.False(service.GetPassCheckVIP());
    }

    [Fact]
    public void GrantForGoodLastsNinetyNineYearsAndCountsFromNow()
    {
        using var h = new ServiceHarness(March5);
        var service = h.Start();
        Assert.False(service.GetVIP());
        Assert.False(service.GetGhostHelp());

        // False does not withdraw the grant: the argument chooses between one month (true) and for
        // good (false), which is stored as 99 years.
        service.SetGhostHelp(false);
        service.SetVIP(false);
        Assert.True(service.GetGhostHelp());
        Assert.True(service.IsForeverGhostHelp());
        Assert.Equal(March5.AddYears(99).Ticks, service.GetVipExpireTime());

        // A month bought later replaces, not extends, the running period.
        service.SetVIP(true);
        // The month is counted from now, so here it cuts a 99-year period down to one month.
        Assert.Equal(March5.AddMonths(1).Ticks, service.GetVipExpireTime());
    }

    private static void SpendDailyCounters(UserDataService s)
    {
        // Zero differs from the daily refill of each counter, so a reset cannot be mistaken for
        // values left alone.
        s.SetADCoinCount(0);
        s.SetDaily1Count(0);
        s.SetDaily2Count(0);
        s.SetDaily3Count(0);
        s.SetBoss1Count(0);
        s.SetBoss2Count(0);
        s.SetBoss3Count(0);
        s.SetFreeSpinCount(0);
    }

    /// <summary>
    /// The order must match the expected refill 3, 2, 2, 1, 3, 3, 3, 5 in the rollover test.
    /// </summary>
    private static int[] DailyCounters(UserDataService s) =>
    [
        s.GetADCoinCount(), s.GetDaily1Count(), s.GetDaily2Count(), s.GetDaily3Count(),
        s.GetBoss1Count(), s.GetBoss2Count(), s.GetBoss3Count(), s.GetFreeSpinCount(),
    ];

    [Theory]
    [InlineData("2025-03-06T00:00:01", true)]
    [InlineData("2025-04-05T10:00:00", false)]
    [InlineData("2025-03-05T23:59:59", false)]
    [InlineData("2026-02-04T08:00:00", true)]
    public void DailyCountersResetWhenTheDayOfMonthChanges(string later, bool resets)
    {
        using var h = new ServiceHarness(March5);
        var service = h.Start();
        // The first frame moves the stored day from 0 to 5. Without it, the rollover would come
        // after the counters are spent and refill them in the cases that expect none.
        service.Update(0.1f);
        Assert.Equal(5, h.Data.day);
        SpendDailyCounters(service);

        h.Now = DateTime.Parse(later);
        service.Update(0.1f);

        // Just the day number is compared: 5 March to 5 April is no change and keeps the zeros,
        // while 4 February of the next year differs and refills.
        Assert.Equal(resets ? new[] { 3, 2, 2, 1, 3, 3, 3, 5 } : new int[8], DailyCounters(service));
        Assert.Equal(h.Now.Day, h.Data.day);
    }

    [Fact]
    public void RolloverItselfRequestsNoSave()
    {
        using var h = new ServiceHarness(March5);
        h.Start();
        h.Run(3f);
        // The day did roll over from 0 to 5 during these frames, so the missing version key shows
        // that the rollover alone wrote nothing.
        Assert.Equal(5, h.Data.day);
        Assert.False(h.ReadStore().HasKey("version"));
    }

    [Fact]
    public void SettingTheSameLevelRequestsNoSave()
    {
        using var h = new ServiceHarness(March5);
        var service = h.Start();
        // A new record is already at level 1, so this is no change.
        service.SetLevel(1);
        h.Run(2f);
        Assert.Equal(0, h.Data.version);
        Assert.False(File.Exists(h.ReadStore().FilePath));
    }

    [Fact]
    public void FirstChangeIsWrittenOnTheNextFrame()
    {
        using var h = new ServiceHarness(March5);
        var service = h.Start();
        service.SetLevel(2);
        // The setter just marks the record as changed; the write belongs to the next Update.
        Assert.False(h.ReadStore().HasKey("level"));
        h.Run(0.1f);
        Assert.Equal(2, h.ReadStore().GetInt("level"));
        Assert.Equal(1, h.Data.version);
    }

    [Fact]
    public void TenChangesInHalfASecondAfterAWriteGiveOneWriteOneSecondAfterTheFirst()
    {
        using var h = new ServiceHarness(March5);
        var service = h.Start();
        service.SetLevel(2);
        h.Run(0.1f);
        Assert.Equal(1, h.Data.version);
        h.Run(3f); // idle: nothing pending, nothing written

        // The wait starts at the first change and later ones do not restart it. Ten frames of 0.05
        // s reach 0.5 s, the next run 0.95 s, and the last frame 1.0 s, when one write carries 600
        // + 10 coins.
        for (int i = 0; i < 10; i++)
        {
            Messenger.Default.Publish(new ModifierUserResMSG(1, 0, consume: false));
            h.Run(0.05f, 0.05f);
        }
        // 0.5 s have passed since the first of the ten changes.
        Assert.Equal(1, h.Data.version);
        h.Run(0.45f, 0.05f);
        Assert.Equal(1, h.Data.version);
        h.Run(0.05f, 0.05f);
        Assert.Equal(2, h.Data.version);
        Assert.Equal(610, h.ReadStore().GetInt("coin"));
        h.Run(5f);
        Assert.Equal(2, h.Data.version);
    }

    [Fact]
    public void SaveImmediatelySkipsTheWait()
    {
        using var h = new ServiceHarness(March5);
        var service = h.Start();
        service.SetLevel(2);
        h.Run(0.1f);
        service.SetLevel(3);
        // Level 3 follows a write by no more than a frame, so without the immediate request it
        // would still be waiting after the next one.
        service.Save(true);
        h.Run(0.1f);
        Assert.Equal(3, h.ReadStore().GetInt("level"));
    }

    [Fact]
    public void CloudCopyIsWrittenAtMostEveryTwoSeconds()
    {
        using var h = new ServiceHarness(March5);
        var service = h.Start();
        var cloud = new RecordingCloud();
        service.CloudSaver = cloud;

        service.SetLevel(2);
        h.Run(0.1f);
        Assert.Equal(1, cloud.Uploads);
        for (int i = 0; i < 15; i++)
        {
            service.SetADSpinCount(i);
            h.Run(0.1f);
        }
        Assert.Equal(1, cloud.Uploads); // 1.5 s into the two-second wait
        // This brings the wait to 2.1 s, one frame past the limit, so float rounding in the frame
        // sum cannot decide the result.
        h.Run(0.6f);
        Assert.Equal(2, cloud.Uploads);
        // The cloud saver is handed the live record, not a copy, so it must take what it needs
        // before the record changes again.
        Assert.Same(h.Data, cloud.Last);
    }

    [Fact]
    public void WithoutACloudSaverTheLocalSaveStillRuns()
    {
        using var h = new ServiceHarness(March5);
        var service = h.Start();
        service.Save(true);
        h.Run(0.1f);
        Assert.Equal(1, h.ReadStore().GetInt("version"));
    }

    private sealed class RecordingCloud : ICloudSaver
    {
        public int Uploads { get; private set; }
        public UserData? Last { get; private set; }

        public void SaveNetData(UserData userData)
        {
            Uploads++;
            Last = userData;
        }
    }

    [Theory]
    [InlineData("Chinese", "zh-CN")]
    [InlineData("ChineseTraditional", "zh-TW")]
    [InlineData("Japanese", "ja-JP")]
    [InlineData("Korean", "ko-KR")]
    [InlineData("English", "en-US")]
    [InlineData("", "en-US")]
    [InlineData(null, "en-US")]
    [InlineData("chinese", "en-US")]
    public void LanguageChoosesACulture(string? language, string culture) =>
        Assert.Equal(culture, UserDataService.ChooseCulture(language).Name);

    [Fact]
    public void ChangingTheLanguagePublishesOnceAndAppliesVolumes()
    {
        using var h = new ServiceHarness(March5);
        var target = new RecordingSettings("en-US");
        h.Seed(s =>
        {
            s.SetString("language", "English");
            s.SetFloat("sfxVolume", 0.25f);
        });
        int changes = 0;
        Messenger.Default.Subscribe<ChangeLanguageMessage>(_ => changes++);
        // Built by hand and not with h.Start(), because Settings has to be in place before Init
        // applies the stored language and volumes.
        var service = new UserDataService(h.Folder, () => h.Now) { Settings = target };
        service.Init(DataVersionType.China);
        // The stored English gives en-US, which the target already has, so no message goes out;
        // the volumes are applied all the same.
        Assert.Equal(0, changes);
        Assert.Equal((0.25f, 1f), (target.Sfx, target.Music));

        service.GetUserData().language = "Japanese";
        // The result tells whether the culture changed: true for Japanese, then false on the
        // repeat, which also publishes nothing.
        Assert.True(service.InitSettings());
        Assert.Equal("ja-JP", target.CurrentCultureName);
        Assert.False(service.InitSettings());
        Assert.Equal(1, changes);
        service.Dispose();
    }

    private sealed class RecordingSettings(string culture) : ISettingsTarget
    {
        /// <summary>
        /// Starts at -1 so that a volume that was not applied differs from one applied as 0.
        /// </summary>
        public float Sfx { get; private set; } = -1;
        public float Music { get; private set; } = -1;
        public string CurrentCultureName { get; private set; } = culture;

        public void SetSfxVolume(float volume) => Sfx = volume;

        public void SetMusicVolume(float volume) => Music = volume;

        public void SetCulture(System.Globalization.CultureInfo culture) => CurrentCultureName = culture.Name;
    }
}
