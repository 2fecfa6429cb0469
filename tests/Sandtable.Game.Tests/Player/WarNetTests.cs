/*
 * Checks how WarNet moves the player record between the local service and the online account: when
 * a cloud copy is taken, refused or uploaded, and how login is tried at start and later. A real
 * UserDataService on a temporary folder is registered in a player context, while FakeOnlineClient
 * stands for the network and records logins and uploads. Start connects WarNet to the context and
 * has to come before LoadNetData or SaveNetData. Work that finishes later waits in the MainThread
 * queue, so tests call Pump before they look at its results. The log, collected through a sink,
 * serves as evidence too.
 */
using System.Globalization;
using Sandtable.Engine;
using Sandtable.Engine.Mvvm;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Platform;
using Sandtable.Game.Platform.Online;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;

namespace Sandtable.Game.Tests.Player;

public sealed class WarNetTests : IDisposable
{
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "sandtable-warnet-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> m_log = new();
    private readonly IDisposable m_sink;
    private readonly UserDataService m_service;
    private readonly FakeOnlineClient m_client = new();
    private readonly WarNet m_warNet;
    private readonly Context m_context;

    /// <summary>
    /// xUnit builds a new instance for every test case, so each one gets its own folder, service,
    /// client and context. The services are registered before any test calls Start with the
    /// context.
    /// </summary>
    public WarNetTests()
    {
        new SceneWorld().MakeCurrent();
        Directory.CreateDirectory(m_folder);
        m_sink = Log.AddSink((_, line) => m_log.Add(line));
        // The clock stands still at this moment; time passes for the service only through the
        // seconds given to Update.
        m_service = new UserDataService(m_folder, () => new DateTime(2026, 4, 1, 12, 0, 0, DateTimeKind.Local));
        m_service.Init(DataVersionType.China);
        m_context = new PlayerContext("Player");
        m_context.Container.Register<IUserDataService>(m_service);
        m_context.Container.Register<ILevelService>(new LevelService());
        m_context.Container.Register<IThirdPartSDKService>(new ThirdPartSDKServiceInternal(m_context));
        m_warNet = new WarNet(m_client);
    }

    private UserData Data => m_service.GetUserData();

    public void Dispose()
    {
        m_sink.Dispose();
        m_service.Dispose();
        // The current world is shared by the whole process, so a new one replaces the world this
        // test used. The service is disposed before its folder is deleted.
        new SceneWorld().MakeCurrent();
        Directory.Delete(m_folder, recursive: true);
    }

    /// <summary>
    /// For the same account only a higher version wins: 41 replaces 40, while 41 against 41 and 40
    /// against 41 leave the record alone. For another account the version is not compared, so 12
    /// replaces 90.
    /// </summary>
    [Theory]
    [InlineData(40, 41, false, true, 41)]
    [InlineData(41, 41, false, false, 41)]
    [InlineData(90, 12, true, true, 12)]
    [InlineData(41, 40, false, false, 41)]
    public void The_cloud_copy_is_taken_when_newer_or_from_another_account(int local, int cloud, bool otherAccount, bool taken, int version)
    {
        m_warNet.Start(m_context);
        Data.userName = "alice";
        Data.version = local;
        Data.coin = 100;
        var army = new SoldierDataList { list = { new SoldierData(SoldierType.QiBing, 4, 3), new SoldierData(SoldierType.NuChe, 2, 8) } };
        m_client.LocalUser = FakeOnlineClient.User(otherAccount ? "bob" : "alice", new Dictionary<string, string>
        {
            ["version"] = cloud.ToString(CultureInfo.InvariantCulture),
            ["coin"] = "7777",
            ["soldiers"] = army.ToJson(),
        });

        m_warNet.LoadNetData();

        Assert.Equal(version, Data.version);
        Assert.Equal(taken ? 7777 : 100, Data.coin);
        // The army in the copy has two soldiers and the starting army eight, so the number tells
        // which one is in use. The group count and the service's own list have to follow the
        // replaced army.
        Assert.Equal(taken ? 2 : 8, Data.soldierGroupCount);
        Assert.Equal(taken ? 2 : 8, m_service.GetMySoldierData().Count);
    }

    [Fact]
    public void A_copy_without_version_is_taken_only_from_another_account_and_keeps_the_local_version()
    {
        m_warNet.Start(m_context);
        Data.userName = "alice";
        Data.version = 9;
        m_client.LocalUser = FakeOnlineClient.User("alice", new Dictionary<string, string> { ["level"] = "30" });
        m_warNet.LoadNetData();
        // Without a version the copy cannot prove that it is newer, so for the same account level
        // 30 is not taken and the starting level 1 stays.
        Assert.Equal(1, Data.level);

        m_client.LocalUser = FakeOnlineClient.User("bob", new Dictionary<string, string> { ["level"] = "30", });
        m_warNet.LoadNetData();
        Assert.Equal(30, Data.level);
        Assert.Equal(9, Data.version);
    }

    /// <summary>
    /// Numbers count as true only when they are 1, so 7 turns a local true into false. A word that
    /// is no flag at all, such as yes, leaves the local value, which is why it is tried with both
    /// true and false.
    /// </summary>
    [Theory]
    [InlineData(false, "1", true)]
    [InlineData(true, "0", false)]
    [InlineData(true, "False", false)]
    [InlineData(false, "tRuE", true)]
    [InlineData(true, "7", false)]
    [InlineData(true, "yes", true)]
    [InlineData(false, "yes", false)]
    public void Vip_reads_flags_in_any_case_or_one_for_true(bool local, string cloud, bool expected)
    {
        Data.vip = local;
        CloudCopy.Apply(Data, new Dictionary<string, string> { ["vip"] = cloud });
        Assert.Equal(expected, Data.vip);
    }

    [Fact]
    public void Missing_or_unreadable_keys_leave_the_local_fields()
    {
        Data.passCheckLevel = 6;
        Data.gem = 40;
        Data.lastPlayTime = 5_000_000_000L;
        // Each key is read by itself: trailing letters, a date that does not parse, cut-off JSON
        // and a number too large for an int are skipped, and the good coin value beside them is
        // still applied. This calls Apply directly, without the checks LoadNetData makes on a
        // whole copy.
        CloudCopy.Apply(Data, new Dictionary<string, string>
        {
            ["gem"] = "12x",
            ["lastPlayTime"] = "not a date",
            ["soldiers"] = "{\"list\":",
            ["level"] = "99999999999",
            ["coin"] = "5",
        });
        Assert.Equal(6, Data.passCheckLevel);
        Assert.Equal(40, Data.gem);
        Assert.Equal(5_000_000_000L, Data.lastPlayTime);
        Assert.Equal(8, Data.soldiers.list.Count);
        Assert.Equal(1, Data.level);
        Assert.Equal(5, Data.coin);
    }

    /// <summary>
    /// Builds army JSON from plain numbers. The cast to SoldierType checks nothing, so the rows can
    /// carry type numbers, levels and slots that the game must refuse.
    /// </summary>
    private static string Army(params (int Type, int Level, int Slot)[] records)
    {
        var list = new SoldierDataList();
        foreach (var (type, level, slot) in records)
            list.list.Add(new SoldierData((SoldierType)type, level, slot));
        return list.ToJson();
    }

    /// <summary>Copies a proxy or a taken-over account could hand the game: each breaks one rule.</summary>
    public static TheoryData<string, string> HostileCopies() => new()
    {
        { "level", "-3" },
        { "level", "0" },
        { "coin", "-5000" },
        { "gem", "2147483647" },
        { "chouBingCount", "-1" },
        { "doubleCoinCount", "-7" },
        { "soldiers", Army((9, 9, 35)) },
        { "soldiers", Army((9, 9, -2)) },
        { "soldiers", Army((9, 9, 3), (4, 2, 3)) },
        { "soldiers", Army((0, 1, 0)) },
        { "soldiers", Army((16, 1, 0)) },
        { "soldiers", Army((3, 10, 0)) },
        { "soldiers", Army((3, 0, 0)) },
        { "soldiersCard", Army((3, 1, 4)) },
        { "soldiersCard", Army(Enumerable.Repeat((3, 1, -1), SoldierDataList.MaxCount + 1).ToArray()) },
        { "language", new string('x', 200) },
    };

    [Theory]
    [MemberData(nameof(HostileCopies))]
    public void A_copy_with_one_value_out_of_bounds_is_refused_whole_and_the_record_on_disk_stays(string key, string value)
    {
        m_warNet.Start(m_context);
        Data.userName = "alice";
        Data.coin = 1000;
        Data.level = 35;
        // Saving now puts a file on disk with these values, so its full text can be compared after
        // the load.
        Assert.True(m_service.SaveNow());
        string before = File.ReadAllText(m_service.Store!.Store.FilePath);
        string armyBefore = Data.soldiers.ToJson();
        // The version is one ahead for the same account, so the copy would be taken if its values
        // were in bounds. The indexer form lets the bad value overwrite coin or level when the key
        // is one of those, where an Add would throw on the duplicate.
        m_client.LocalUser = FakeOnlineClient.User("alice", new Dictionary<string, string>
        {
            ["version"] = (Data.version + 1).ToString(CultureInfo.InvariantCulture),
            // Good values beside the bad one must not be taken either.
            ["coin"] = "999999",
            ["level"] = "36",
            [key] = value,
        });
        m_log.Clear();

        m_warNet.LoadNetData();
        // These three seconds give a pending save the chance to run. Had the refused copy touched
        // the record and asked for a save, the file text would now differ.
        m_service.Update(1.5f);
        m_service.Update(1.5f);

        Assert.Equal(1000, Data.coin);
        Assert.Equal(35, Data.level);
        Assert.Equal(armyBefore, Data.soldiers.ToJson());
        Assert.Equal(8, Data.soldierGroupCount);
        Assert.Single(m_log, l => l.Contains("Cloud copy refused", StringComparison.Ordinal));
        Assert.Equal(before, File.ReadAllText(m_service.Store!.Store.FilePath));
    }

    /// <summary>
    /// The local record has version 40 and level 35. A copy 20001 saves ahead is refused at the
    /// same level but taken at level 36, and one exactly 10000 ahead needs no higher level.
    /// </summary>
    [Theory]
    [InlineData("20041", "35", false)]
    [InlineData("20041", "36", true)]
    [InlineData("10040", "35", true)]
    public void A_save_counter_far_ahead_needs_progress_to_show_for_it(string version, string level, bool taken)
    {
        m_warNet.Start(m_context);
        Data.userName = "alice";
        Data.version = 40;
        Data.level = 35;
        int coin = Data.coin;
        m_client.LocalUser = FakeOnlineClient.User("alice", new Dictionary<string, string> { ["version"] = version, ["level"] = level, ["coin"] = "4321" });
        m_warNet.LoadNetData();
        Assert.Equal(taken ? 4321 : coin, Data.coin);
        Assert.Equal(taken ? int.Parse(version, CultureInfo.InvariantCulture) : 40, Data.version);
    }

    [Theory]
    [InlineData("2147483647")]
    [InlineData("-1")]
    public void A_save_counter_out_of_range_is_refused_even_from_another_account(string version)
    {
        m_warNet.Start(m_context);
        Data.userName = "alice";
        Data.version = 40;
        // Another account's copy is normally taken whatever its version, so a refusal here can
        // only come from the range check on the counter.
        m_client.LocalUser = FakeOnlineClient.User("bob", new Dictionary<string, string> { ["version"] = version, ["coin"] = "4321" });
        m_warNet.LoadNetData();
        Assert.Equal(40, Data.version);
        Assert.NotEqual(4321, Data.coin);
    }

    [Fact]
    public void The_upload_writes_the_key_table_in_order_with_plain_values()
    {
        LogIn("wx_alice");
        Data.bindAccount = true;
        Data.coin = 1234;
        Data.rankScore = 310;
        Data.vip = true;
        Data.name = "Alice";
        Data.language = "Korean";
        // Adds 432.1 ms, since a millisecond has 10,000 ticks, to show that the upload keeps whole
        // seconds only.
        var openTime = new DateTime(2026, 2, 3, 4, 5, 6, DateTimeKind.Local).AddTicks(4_321_000);
        Data.levelBoxGoldOpenTime = openTime.Ticks;
        // Zero ticks is the earliest DateTime, so an unset time goes up as 01/01/0001 and not as
        // an empty text.
        Data.ghostHelpExpireTime = 0;

        m_warNet.SaveNetData(Data);
        MainThread.Pump();

        var upload = Assert.Single(m_client.Uploads);
        string[] order =
        [
            "version", "coin", "gem", "level", "zhanDouLi", "freeSpinLevel", "adSpinCount", "boxRewardLevel", "soldiers",
            "soldiersCard", "userName", "name", "language", "chouBingCount", "rankScore", "levelBoxGoldCount",
            "levelBoxGoldOpenTime", "doubleCoinCount", "doubleCoinRemain", "lastPlayTime", "topPVPRankLevel", "vip",
            "vipExpireTime", "ghostHelpExpireTime", "passCheckLevel", "passCheckVIPExpireTime",
        ];
        // The order of the keys is part of the check, so adding, dropping or moving a key in the
        // upload has to be matched in this list.
        Assert.Equal(order, upload.Keys);
        Assert.Equal("1234", upload["coin"]);
        Assert.Equal("310", upload["rankScore"]);
        Assert.Equal("True", upload["vip"]);
        // The test gave the record no user name, so this one has to come from the logged-in user.
        Assert.Equal("wx_alice", upload["userName"]);
        Assert.Equal("Alice", upload["name"]);
        Assert.Equal(Data.GetZhanDouLi().ToString(CultureInfo.InvariantCulture), upload["zhanDouLi"]);
        Assert.Equal(Data.soldiers.ToJson(), upload["soldiers"]);
        Assert.Equal("01/01/0001 00:00:00", upload["ghostHelpExpireTime"]);
        Assert.True(CloudCopy.TryParseDate(upload["levelBoxGoldOpenTime"], out long back));
        // Taking off the remainder of a second gives the value expected back: 04:05:06.4321
        // returns as 04:05:06.
        Assert.Equal(openTime.Ticks - openTime.Ticks % TimeSpan.TicksPerSecond, back);
        Assert.Contains("Save success", m_log);
    }

    [Fact]
    public void A_round_trip_through_the_cloud_copy_gives_the_same_record_to_the_second()
    {
        LogIn("wx_alice");
        Data.bindAccount = true;
        Data.coin = 5150;
        Data.level = 37;
        Data.lastPlayTime = new DateTime(2026, 12, 24, 23, 59, 59, 999, DateTimeKind.Local).Ticks;
        // Slot 20 is free in the starting army, so the uploaded army differs from the one a fresh
        // record gets from Init, and the comparison below cannot pass by chance.
        m_service.AddMySoldierData(SoldierType.JingYingSheShou, 3, 20);
        m_warNet.SaveNetData(Data);
        var upload = m_client.Uploads[^1];

        var other = new UserData();
        other.Init(DataVersionType.China);
        CloudCopy.Apply(other, upload);

        Assert.Equal(5150, other.coin);
        Assert.Equal(37, other.level);
        Assert.Equal(Data.soldiers.ToJson(), other.soldiers.ToJson());
        // The 999 ms are cut off, not rounded up, or the time would land on the next day.
        Assert.Equal(new DateTime(2026, 12, 24, 23, 59, 59, DateTimeKind.Local).Ticks, other.lastPlayTime);
    }

    [Fact]
    public void The_upload_is_dropped_unless_bound_and_logged_in()
    {
        // First the record is bound but nobody is logged in, then a user is logged in but the
        // record is not bound. Either lack alone must stop the upload.
        m_warNet.Start(m_context);
        Data.bindAccount = true;
        m_warNet.SaveNetData(Data);
        LogIn("wx_alice");
        Data.bindAccount = false;
        m_warNet.SaveNetData(Data);
        MainThread.Pump();
        Assert.Empty(m_client.Uploads);
    }

    [Fact]
    public void A_failed_upload_is_logged_and_the_local_record_stays()
    {
        LogIn("wx_alice");
        Data.bindAccount = true;
        Data.coin = 999;
        m_client.UploadFails = true;
        m_warNet.SaveNetData(Data);
        // The outcome of the upload is handled on the main thread queue, so the failure line is
        // looked for only after a pump.
        MainThread.Pump();
        Assert.Contains("Save failed: 503 Service Unavailable", m_log);
        Assert.Equal(999, Data.coin);
    }

    [Fact]
    public void The_cloud_schedule_of_the_user_data_service_uploads()
    {
        LogIn("wx_alice");
        Data.bindAccount = true;
        // The test never calls SaveNetData itself: the level change and one update of the service
        // must lead to the upload through what Start connected.
        m_service.SetLevel(12);
        m_service.Update(0.1f);
        MainThread.Pump();
        Assert.Equal("12", Assert.Single(m_client.Uploads)["level"]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_player_who_never_linked_an_account_asks_for_no_login_and_logs_no_warning(bool reachable)
    {
        // The local name alone: a sign-in with it could never succeed.
        m_client.Reachable = reachable;
        // The record keeps its starting name local and is not bound. The second pump lets
        // follow-up work run as well, so a late login attempt would be seen.
        m_warNet.Start(m_context);
        MainThread.Pump();
        MainThread.Pump();

        Assert.Empty(m_client.Logins);
        Assert.DoesNotContain(m_log, l => l.StartsWith("Login failed", StringComparison.Ordinal));
        Assert.Null(m_client.LocalUser);
    }

    [Fact]
    public void A_bound_outside_account_whose_session_ended_is_asked_once_to_sign_in_and_warned_of_nothing()
    {
        var tips = new List<string>();
        m_warNet.ShowTip = tips.Add;
        Data.userName = "wx#alice";
        Data.bindAccount = true;
        Data.password = null;
        m_client.CanAutoLogin = false;

        m_warNet.Start(m_context);
        MainThread.Pump();
        // The second attempt meets the same ended session, yet the count of tips below must still
        // be one.
        m_warNet.AutoLogin();
        MainThread.Pump();

        Assert.Empty(m_client.Logins);
        Assert.Single(tips);
        Assert.DoesNotContain(m_log, l => l.StartsWith("Login failed", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_cloud_save_of_a_running_game_asks_the_session_to_be_kept_alive(bool bound)
    {
        LogIn("wx_alice");
        Data.bindAccount = bound;

        m_warNet.SaveNetData(Data);
        m_warNet.SaveNetData(Data);

        // The unbound case counts too: its upload is dropped, but the request to keep the session
        // alive is made on both calls.
        Assert.Equal(2, m_client.KeepAliveAsks);
    }

    [Fact]
    public void A_kept_password_still_signs_in_at_start_and_its_failure_is_logged_once()
    {
        Data.userName = "alice";
        Data.password = "old-password";
        m_warNet.Start(m_context);
        MainThread.Pump();
        MainThread.Pump();

        // The second pump would reveal a retry, so a single entry shows that the password was
        // tried once.
        Assert.Equal(["password:alice"], m_client.Logins);
        Assert.Single(m_log, l => l.StartsWith("Login failed: ", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unreachable_service_counts_as_one_failed_login_for_a_linked_player()
    {
        m_client.Reachable = false;
        Data.userName = "wx_alice";
        Data.bindAccount = true;
        m_warNet.Start(m_context);
        MainThread.Pump();
        // The client is never asked to log in, because the attempt already ends at the check that
        // the service can be reached.
        Assert.Empty(m_client.Logins);
        Assert.Equal(["Login failed: the online service cannot be reached"], m_log.Where(l => l.StartsWith("Login", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_successful_automatic_login_reads_the_rank_score_and_pulls_the_copy()
    {
        Data.userName = "wx_alice";
        Data.version = 3;
        m_client.CanAutoLogin = true;
        m_client.Score = 480;
        m_client.Account = FakeOnlineClient.User("wx_alice", new Dictionary<string, string> { ["version"] = "8", ["level"] = "44" });

        m_warNet.Start(m_context);
        // Login, rank score and cloud copy follow one another, and a finished step can queue the
        // next, so one pump may not be enough. The copy is then taken because its version 8 is
        // above the local 3.
        for (int i = 0; i < 4; i++)
            MainThread.Pump();

        Assert.Equal(["session"], m_client.Logins);
        Assert.Equal(480, Data.rankScore);
        Assert.Equal(44, Data.level);
        Assert.Equal(8, Data.version);
        Assert.Contains("Login success: ID p-wx_alice", m_log);
    }

    [Fact]
    public void A_bound_player_whose_service_was_away_is_logged_in_again_when_it_answers()
    {
        m_client.Reachable = false;
        Data.userName = "wx_alice";
        Data.bindAccount = true;
        m_client.CanAutoLogin = true;
        m_warNet.Start(m_context);
        MainThread.Pump();
        Assert.False(m_client.IsAuthenticated);

        m_client.Reachable = true;
        m_client.Account = FakeOnlineClient.User("wx_alice");
        // This save finds no session although the record is bound, and that is what starts the new
        // login. The pumps then carry it through to the upload.
        m_warNet.SaveNetData(Data);
        for (int i = 0; i < 4; i++)
            MainThread.Pump();

        Assert.True(m_client.IsAuthenticated);
        Assert.Equal(["session"], m_client.Logins);
        // The change the service missed goes up with the login, not at the next change.
        Assert.Single(m_client.Uploads);
        // With the session in place an ordinary save uploads directly, with no pump needed before
        // the client has recorded it.
        m_warNet.SaveNetData(Data);
        Assert.Equal(2, m_client.Uploads.Count);
    }

    /// <summary>
    /// Puts WarNet into the logged-in state without going through a login. Clear must come after
    /// Start, because it drops the work Start queued, which could otherwise run a login attempt at
    /// the next pump and disturb the counts. Only then is the user set on the client.
    /// </summary>
    private void LogIn(string userName)
    {
        m_warNet.Start(m_context);
        MainThread.Clear();
        m_client.LocalUser = FakeOnlineClient.User(userName);
    }
}
