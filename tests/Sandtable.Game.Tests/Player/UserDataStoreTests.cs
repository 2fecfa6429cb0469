/*
 * Pins how the user record is laid out on disk and how a start recovers from what it finds there.
 * Tests seed a store as an earlier run would have left it, start the service through the harness,
 * then compare the record, the store, its backup and the credential store. The password follows a
 * path of its own: it is kept in the credential store, and a plain one found in the store is moved
 * there. A store commit leaves the previous content as the backup, which the damage tests use.
 */
using System.Text;
using Sandtable.Engine.Storage;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Shell.Messages;
using Sandtable.Engine.Messaging;

namespace Sandtable.Game.Tests.Player;

public class UserDataStoreTests
{
    private static readonly DateTime March5 = new(2025, 3, 5, 10, 0, 0);

    /// <summary>
    /// Saved keys in write order with their kinds. The tests compare the sequence, so a new, moved
    /// or retyped field has to change here too. The password and the derived soldier counts are not
    /// part of it.
    /// </summary>
    private static readonly (string Key, StoreValueKind Kind)[] Layout =
    [
        ("version", StoreValueKind.Int), ("bindAccount", StoreValueKind.Bool), ("userName", StoreValueKind.String),
        ("name", StoreValueKind.String), ("coin", StoreValueKind.Int), ("gem", StoreValueKind.Int),
        ("level", StoreValueKind.Int), ("freeSpinLevel", StoreValueKind.Int), ("adSpinCount", StoreValueKind.Int),
        ("boxRewardLevel", StoreValueKind.Int), ("soldiers", StoreValueKind.String), ("soldiersCard", StoreValueKind.String),
        ("sfxVolume", StoreValueKind.Float), ("musicVolume", StoreValueKind.Float), ("language", StoreValueKind.String),
        ("chouBingCount", StoreValueKind.Int), ("rankScore", StoreValueKind.Int), ("levelBoxGoldCount", StoreValueKind.Int),
        ("levelBoxGoldOpenTime", StoreValueKind.Long), ("doubleCoinCount", StoreValueKind.Int),
        ("doubleCoinRemain", StoreValueKind.Int), ("lastPlayTime", StoreValueKind.Long), ("topPVPRankLevel", StoreValueKind.Int),
        ("day", StoreValueKind.Int), ("adCoinCount", StoreValueKind.Int), ("daily1Count", StoreValueKind.Int),
        ("daily2Count", StoreValueKind.Int), ("daily3Count", StoreValueKind.Int), ("vip", StoreValueKind.Bool),
        ("pvpTips", StoreValueKind.Bool), ("boss1Tips", StoreValueKind.Bool), ("boss2Tips", StoreValueKind.Bool),
        ("boss3Tips", StoreValueKind.Bool), ("vipExpireTime", StoreValueKind.Long), ("ghostHelpExpireTime", StoreValueKind.Long),
        ("cnLoginID", StoreValueKind.String), ("cnLoginType", StoreValueKind.Int), ("cnLoginName", StoreValueKind.String),
        ("cnLoginIcon", StoreValueKind.String), ("boss1Count", StoreValueKind.Int), ("boss2Count", StoreValueKind.Int),
        ("boss3Count", StoreValueKind.Int), ("freeSpinCount", StoreValueKind.Int), ("passCheckLevel", StoreValueKind.Int),
        ("passCheckVIPExpireTime", StoreValueKind.Long),
    ];

    [Fact]
    public void SaveWritesTheFortyFiveKeysInOrderWithTheirTypes()
    {
        using var h = new ServiceHarness(March5);
        var service = h.Start();
        // Set so that the missing password key at the end means it was held back, not that there
        // was nothing to write.
        h.Data.password = "s3cret-pass";
        service.Save(true);
        h.Run(0.1f);

        var store = h.ReadStore();
        Assert.Equal(Layout.Select(k => k.Key), store.Keys);
        foreach (var (key, kind) in Layout)
            Assert.Equal(kind, store.GetKind(key));
        Assert.Equal(h.Data.soldiers.ToJson(), store.GetString("soldiers"));
        Assert.Equal("{\"list\":[]}", store.GetString("soldiersCard"));
        Assert.Equal(600, store.GetInt("coin"));
        Assert.Equal(0, store.GetInt("day")); // the first frame saves before it rolls the day over
        Assert.False(store.HasKey("password"));
    }

    [Fact]
    public void SaveRewritesAStoreOfAnotherOrderInTheSaveOrder()
    {
        using var h = new ServiceHarness(March5);
        h.Seed(s =>
        {
            s.SetInt("passCheckLevel", 20);
            // A key the save does not write: the store is rebuilt from the layout, so this one is
            // gone afterwards while passCheckLevel keeps its 20.
            s.SetString("someday", "a key no build knows");
            s.SetInt("coin", 10);
        });
        var service = h.Start();
        service.Save(true);
        h.Run(0.1f);
        var store = h.ReadStore();
        Assert.Equal(Layout.Select(k => k.Key), store.Keys);
        Assert.Equal(20, store.GetInt("passCheckLevel"));
    }

    [Fact]
    public void StoreWithOnlyCoinsKeepsEveryOtherInitialValue()
    {
        using var h = new ServiceHarness(March5);
        // A key missing from the store leaves the initial value alone, so 50 gems and the eight
        // soldiers remain beside the 900 coins.
        h.Seed(s => s.SetInt("coin", 900));
        h.Start();
        Assert.Equal(900, h.Data.coin);
        Assert.Equal(50, h.Data.gem);
        Assert.Equal(8, h.Data.soldiers.list.Count);
        Assert.Equal(8, h.Data.soldierGroupCount);
        Assert.Equal(0, h.Data.version);
    }

    [Fact]
    public void SavedEmptyArmyReplacesTheStartingArmy()
    {
        using var h = new ServiceHarness(March5);
        // An empty list that is present counts as a saved value, unlike a missing key, so a player
        // who lost the whole army does not get the starting one back.
        h.Seed(s => s.SetString("soldiers", "{\"list\":[]}"));
        var service = h.Start();
        Assert.Empty(h.Data.soldiers.list);
        Assert.Equal(0, h.Data.soldierGroupCount);
        Assert.True(service.IsSlotEmpty(2));
    }

    [Fact]
    public void ValuesThatCannotBeReadKeepTheirInitialValues()
    {
        using var h = new ServiceHarness(March5);
        // Values fail one by one: a string for coins, a float for the level and cut-off JSON fall
        // back to their initial values, while the good gem count from the same store is still
        // used.
        h.Seed(s =>
        {
            s.SetString("coin", "lots");
            s.SetFloat("level", 3f);
            s.SetString("soldiers", "{\"list\":[{\"type\":10,");
            s.SetInt("soldiersCard", 5);
            s.SetInt("vipExpireTime", 12345); // an int widens to the long it stands for
            s.SetInt("gem", 77);
        });
        h.Start();
        Assert.Equal(600, h.Data.coin);
        Assert.Equal(1, h.Data.level);
        Assert.Equal(8, h.Data.soldiers.list.Count);
        Assert.Empty(h.Data.soldiersCard.list);
        Assert.Equal(12345, h.Data.vipExpireTime);
        Assert.Equal(77, h.Data.gem);
    }

    [Fact]
    public void RecordSurvivesARestart()
    {
        using var h = new ServiceHarness(March5);
        var service = h.Start(DataVersionType.US);
        h.Data.rankScore = 1234;
        service.SetDoubleCoinCount(3);
        service.SetLevel(12);
        service.AddMySoldierData(SoldierType.JingYingSheShou, 2, -1);
        service.SetVIP(true);
        h.Data.name = "Player One";
        h.Data.sfxVolume = 0.3f;
        h.Run(0.1f);

        // A new China record would have 600 coins, so the 500 of the US start shows that the
        // stored value wins over the defaults of the second start.
        h.Start(DataVersionType.China);
        Assert.Equal(1234, h.Data.rankScore);
        // The raw field differs from the value it stands for, so the number in memory is masked
        // while the store and the property give 1234.
        Assert.NotEqual(1234, h.Data.RawMasked(nameof(UserData.rankScore)));
        Assert.Equal(500, h.Data.coin);
        Assert.Equal(3, h.Data.doubleCoinCount);
        Assert.Equal(12, h.Data.level);
        // The count is not saved; it is worked out again from the loaded card list.
        Assert.Equal(1, h.Data.soldiersCardCountLevel3);
        Assert.Equal("Player One", h.Data.name);
        Assert.Equal(0.3f, h.Data.sfxVolume);
        Assert.True(h.Service.GetVIP());
    }

    [Fact]
    public void EachSaveRaisesTheVersionByOne()
    {
        using var h = new ServiceHarness(March5);
        h.Seed(s => s.SetInt("version", 40));
        var service = h.Start();
        Assert.Equal(40, h.Data.version);
        int notified = 0;
        h.Data.PropertyChanged += (_, e) => notified += e.PropertyName == "version" ? 1 : 0;

        service.Save(true);
        h.Run(0.1f);
        service.Save(true);
        h.Run(0.1f);

        // Two saves take 40 to 42. The rise is written with the save and raises one property
        // change for each, so the record and the store agree.
        Assert.Equal(42, h.ReadStore().GetInt("version"));
        Assert.Equal(42, h.Data.version);
        Assert.Equal(2, notified);
    }

    [Fact]
    public void PasswordIsKeptInTheCredentialStoreNeverInTheClear()
    {
        using var h = new ServiceHarness(March5);
        var service = h.Start();
        h.Data.password = "hunter2-unique";
        service.Save(true);
        h.Run(0.1f);
        // The second save pushes the first one into the backup, so the search below covers both
        // files.
        service.Save(true);
        h.Run(0.1f);

        h.AssertNotOnDisk("hunter2-unique");
        Assert.True(CredentialStore.Open(h.Folder).TryGet("User", "password", out string secret));
        Assert.Equal("hunter2-unique", secret);

        // The main store has no password key, so the restarted service can have it just from the
        // credential store.
        h.Start();
        Assert.Equal("hunter2-unique", h.Data.password);
    }

    [Fact]
    public void PlainPasswordOfAnEarlierBuildIsMovedAndRemoved()
    {
        using var h = new ServiceHarness(March5);
        h.Seed(s =>
        {
            s.SetString("userName", "old-player");
            s.SetString("password", "legacy-pass");
        });
        h.Seed(s => s.SetInt("coin", 42)); // a second commit, so the backup holds the plain key too

        // The move happens during the start itself, with no frame run. The backup has to be
        // cleaned too, or the plain text would live on there.
        h.Start();

        Assert.Equal("legacy-pass", h.Data.password);
        Assert.True(CredentialStore.Open(h.Folder).TryGet("User", "password", out string secret));
        Assert.Equal("legacy-pass", secret);
        Assert.False(h.ReadStore().HasKey("password"));
        h.AssertNotOnDisk("legacy-pass");
        Assert.Equal(42, h.Data.coin);
        Assert.Equal("old-player", h.Data.userName);

        // The plain key is gone by now, so this start proves that the moved password is the one
        // being read.
        h.Start();
        Assert.Equal("legacy-pass", h.Data.password);
    }

    [Fact]
    public void ADamagedStoreOfAnEarlierBuildIsSetAsideWithoutItsPlainPassword()
    {
        using var h = new ServiceHarness(March5);
        h.Seed(s =>
        {
            s.SetString("userName", "old-player");
            s.SetString("password", "legacy-pass-42");
        });
        string path = h.ReadStore().FilePath;
        byte[] bytes = File.ReadAllBytes(path);
        // Changing the last byte damages the file while its plain text, password included, is
        // still there to be found.
        bytes[^1] ^= 0x55;
        File.WriteAllBytes(path, bytes);

        h.Start();

        string aside = Assert.Single(Directory.GetFiles(h.Folder, "User.kvs.damaged-*"));
        // On Unix the file set aside is readable and writable by its owner alone, as it still
        // holds player data.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(aside));
        h.AssertNotOnDisk("legacy-pass-42");
        // The rest of the damaged content is kept, so the file still helps when a player's data
        // has to be recovered.
        Assert.Contains("old-player", Encoding.UTF8.GetString(File.ReadAllBytes(aside)));
    }

    [Fact]
    public void DamagedStoreStartsFromTheBackupAndKeepsTheDamagedFile()
    {
        using var h = new ServiceHarness(March5);
        var service = h.Start();
        service.SetLevel(7);
        h.Run(0.1f);
        service.SetLevel(8);
        // Level 8 comes right after a write and waits one second, so 1.1 s is needed for the
        // second write, which leaves level 7 in the backup.
        h.Run(1.1f);
        string path = h.ReadStore().FilePath;
        // Cutting the file to its first 40 bytes imitates a write that broke off.
        File.WriteAllBytes(path, File.ReadAllBytes(path)[..40]);

        h.Start();

        Assert.Equal(7, h.Data.level);
        Assert.Single(Directory.GetFiles(h.Folder, "User.kvs.damaged-*"));
        // Recovery must not block later saves: the first change after the start is written on the
        // next frame, 600 + 5 coins.
        Messenger.Default.Publish(new ModifierUserResMSG(5, 0, consume: false));
        h.Run(0.1f);
        Assert.Equal(605, h.ReadStore().GetInt("coin"));
    }

    [Fact]
    public void GarbageStoreWithoutBackupStartsFresh()
    {
        using var h = new ServiceHarness(March5);
        // With no backup to turn to, the start uses the initial values and still keeps the
        // unreadable file.
        File.WriteAllBytes(Path.Combine(h.Folder, "User.kvs"), Encoding.ASCII.GetBytes("not a store at all, just text"));
        h.Start();
        Assert.Equal(8, h.Data.soldiers.list.Count);
        Assert.Equal(600, h.Data.coin);
        Assert.Single(Directory.GetFiles(h.Folder, "User.kvs.damaged-*"));
    }

    [Fact]
    public void UnusableDataFolderStillStartsAndReportsEverySave()
    {
        using var h = new ServiceHarness(March5);
        // A plain file where the data folder should be: no store can be created below it, so
        // saving fails whatever the user's rights are.
        string notAFolder = Path.Combine(h.Folder, "file");
        File.WriteAllText(notAFolder, "x");
        var lines = new List<string>();
        using var sink = Sandtable.Engine.Log.AddSink((_, text) => lines.Add(text));

        using var service = new UserDataService(notAFolder, () => h.Now);
        service.Init(DataVersionType.China);
        Assert.Equal(8, service.GetUserData().soldiers.list.Count);
        service.SetLevel(3);
        service.Update(0.1f);

        Assert.Contains(lines, l => l.StartsWith("Save failed: ", StringComparison.Ordinal));
        // A failed write does not undo the change in memory, so the game goes on with level 3.
        Assert.Equal(3, service.GetLevel());
    }
}
