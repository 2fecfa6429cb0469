/*
 * Exercises HttpOnlineClient against a live service run in process, and against hand-made
 * listeners, a held handler and a start task for the states a healthy service does not show. The
 * client reports through callbacks queued for the main thread, so tests wrap calls in
 * OnlineServer.Answer or PumpUntil, which pump that queue until the answer arrives. The server is
 * a class fixture shared by the tests, so accounts and scores outlive a single test, while the
 * credential folder belongs to one test alone. Client and SignInAs prepare most cases; StoredToken
 * and MeStatus then look at the session from outside the client, on disk and at the server.
 */
using Sandtable.Contracts;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Storage;
using Sandtable.Game.Platform;
using Sandtable.Game.Platform.Online;

namespace Sandtable.Game.Tests.Platform;

public sealed class HttpOnlineClientTests : IClassFixture<OnlineServer>, IDisposable
{
    private const string Secret = "client-test-secret";

    private readonly OnlineServer m_server;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the Guid gives each case a
    /// folder of its own and no stored session leaks into the next.
    /// </summary>
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "sandtable-client-" + Guid.NewGuid().ToString("N"));
    private readonly CredentialStore m_credentials;
    /// <summary>
    /// Clients are added as soon as they are made, so that Dispose reaches them even when an
    /// assertion fails halfway.
    /// </summary>
    private readonly List<HttpOnlineClient> m_clients = new();

    public HttpOnlineClientTests(OnlineServer server)
    {
        m_server = server;
        // The queue is static: a callback left over from an earlier test would otherwise run in
        // this test's first pump.
        MainThread.Clear();
        m_credentials = CredentialStore.Open(m_folder);
    }

    public void Dispose()
    {
        // The order matters: clients go first so that they stop working, then the queue loses
        // whatever they had still posted, and only then does the folder they store sessions in
        // disappear.
        foreach (var client in m_clients)
            client.Dispose();
        MainThread.Clear();
        // Delete throws on a missing folder, so the folder has to exist by now even in a test that
        // stored nothing.
        Directory.Delete(m_folder, recursive: true);
    }

    /// <summary>
    /// Without arguments the client talks to the fixture's server and shares this test's store.
    /// Passing a freshly opened store instead imitates a restart of the game, because the session
    /// then has to come from disk. A clock moves only the client's idea of the time; the server is
    /// not told.
    /// </summary>
    private HttpOnlineClient Client(Uri? address = null, CredentialStore? credentials = null, Func<DateTimeOffset>? clock = null)
    {
        // Sign-ins hash at full strength; beside a loaded test run that can take longer than the game's 4 s,
        // so these clients wait as long as the answer guard does. It is a guard, not a speed check.
        var client = new HttpOnlineClient(address ?? m_server.BaseAddress, () => credentials ?? m_credentials, timeout: TimeSpan.FromSeconds(10),
            launchSecret: m_server.LaunchSecret, clock: clock);
        m_clients.Add(client);
        return client;
    }

    /// <summary>Signs a display name in with the identity provider and logs in with its assertion.</summary>
    private static (bool Ok, string? Error) SignInAs(HttpOnlineClient client, string name)
    {
        string json = OnlineServer.Answer<string>(done => client.SignIn("WX", name, Secret, done));
        Assert.True(OutsideLogin.IsSuccess(json, out var answer), json);
        // Answer waits for a callback with one value, so the lambda packs the two arguments into a
        // tuple. A missing assertion is sent as an empty string and shows up as a refused login in
        // the returned pair.
        return OnlineServer.Answer<(bool, string?)>(done =>
            client.AuthenticatePlatform("WX", answer["Assertion"] ?? "", (ok, error) => done((ok, error))));
    }

    [Fact]
    public void An_offline_client_answers_every_request_as_a_failure_through_the_main_thread()
    {
        // A null address is what makes the client offline.
        var client = new HttpOnlineClient(null);
        m_clients.Add(client);
        bool? connected = null;
        (bool, string?)? login = null;
        string? signIn = null;
        client.Connect(ok => connected = ok);
        client.Authenticate("alice", "password1", (ok, error) => login = (ok, error));
        client.SignIn("WX", "Alice", Secret, json => signIn = json);
        // Still null after three calls: even a failure known at once is queued, not called back
        // from inside the request.
        Assert.Null(connected);

        MainThread.Pump();
        // Assert.False on a nullable bool also fails on null, so this proves that the callback ran
        // as well as what it said.
        Assert.False(connected);
        Assert.Equal((false, HttpOnlineClient.OfflineError), login);
        Assert.False(OutsideLogin.IsSuccess(signIn, out _));
        Assert.False(client.IsAuthenticated);
    }

    [Fact]
    public void Requests_made_while_the_service_starts_wait_for_it_and_then_reach_it()
    {
        // Without this option SetResult could run the client's waiting continuation inline, on the
        // test's own thread, before SetResult returns.
        var starting = new TaskCompletionSource<OnlineTarget?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var client = HttpOnlineClient.WhenStarted(starting.Task, () => m_credentials, timeout: TimeSpan.FromSeconds(10));
        m_clients.Add(client);
        bool? connected = null;
        string? signIn = null;
        client.Connect(ok => connected = ok);
        client.SignIn("WX", "Early", Secret, json => signIn = json);
        // The address is unknown until the start task completes, so callers have to expect null
        // here.
        Assert.Null(client.BaseAddress);

        // Longer than nothing at all: no answer comes before the service is up, not even a failure.
        Assert.False(OnlineServer.PumpUntil(() => connected != null, 0.3));
        // Both requests were made before this point and are not repeated; completing the task
        // alone must send them on their way.
        starting.SetResult(new OnlineTarget(m_server.BaseAddress, m_server.LaunchSecret));

        Assert.True(OnlineServer.PumpUntil(() => connected != null && signIn != null, 10), "no answer came");
        Assert.True(connected);
        // The launch secret that came with the address goes to the identity provider.
        Assert.True(OutsideLogin.IsSuccess(signIn, out _), signIn);
        Assert.Equal(m_server.BaseAddress, client.BaseAddress);
    }

    /// <summary>
    /// Three ways for a start to end without a usable service: a null target, a faulted task, and
    /// an address whose scheme is not HTTP. All three must look the same to the caller, as
    /// OfflineError, and the exception must not escape.
    /// </summary>
    [Theory]
    [InlineData("no server")]
    [InlineData("failed")]
    [InlineData("not http")]
    public void A_service_that_never_comes_up_answers_every_waiting_request_as_offline(string how)
    {
        var starting = new TaskCompletionSource<OnlineTarget?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var client = HttpOnlineClient.WhenStarted(starting.Task, () => m_credentials);
        m_clients.Add(client);
        (bool, string?)? login = null;
        // Sent while the outcome is still open, so the request is already waiting when the start
        // goes wrong.
        client.Authenticate("alice", "password1", (ok, error) => login = (ok, error));
        switch (how)
        {
            case "no server":
                starting.SetResult(null);
                break;
            case "failed":
                starting.SetException(new IOException("the port is taken"));
                break;
            default:
                starting.SetResult(new OnlineTarget(new Uri("ftp://127.0.0.1/"), null));
                break;
        }

        Assert.True(OnlineServer.PumpUntil(() => login != null, 10), "no answer came");
        Assert.Equal((false, HttpOnlineClient.OfflineError), login);
        Assert.False(client.IsConnected);
        Assert.Null(client.BaseAddress);
    }

    [Fact]
    public void The_identity_provider_answers_the_login_json_and_its_assertion_logs_the_account_in()
    {
        var client = Client();
        Assert.True(OnlineServer.Answer<bool>(client.Connect));
        // Goes through the two steps by hand instead of using SignInAs, because the fields of the
        // provider's JSON are themselves under test.
        string json = OnlineServer.Answer<string>(done => client.SignIn("WX", "Alice", Secret, done));
        Assert.True(OutsideLogin.IsSuccess(json, out var answer), json);
        Assert.Equal("Alice", answer["UserName"]);
        Assert.False(string.IsNullOrEmpty(answer["UserID"]));
        Assert.True(answer.ContainsKey("PictureURL"));

        // The assertion is the only thing carried from the sign-in to the login; the account's
        // profile id comes from the service's answer.
        var (ok, error) = OnlineServer.Answer<(bool, string?)>(done =>
            client.AuthenticatePlatform("WX", answer["Assertion"]!, (o, e) => done((o, e))));

        Assert.True(ok, error);
        Assert.True(client.IsAuthenticated);
        Assert.NotNull(client.LocalUser);
        Assert.False(string.IsNullOrEmpty(client.LocalUser!.ProfileId));
    }

    [Theory]
    [InlineData("not-an-assertion")]
    [InlineData("")]
    public void A_forged_assertion_is_refused_with_the_services_reason(string code)
    {
        var client = Client();
        var (ok, error) = OnlineServer.Answer<(bool, string?)>(done => client.AuthenticatePlatform("WX", code, (o, e) => done((o, e))));
        Assert.False(ok);
        // The error text begins with the HTTP status, which is how this test tells a refusal by
        // the service from a failure to reach it.
        Assert.StartsWith("401", error);
        Assert.False(client.IsAuthenticated);
    }

    [Fact]
    public void A_wrong_password_is_a_plain_failure()
    {
        var client = Client();
        var (ok, error) = OnlineServer.Answer<(bool, string?)>(done => client.Authenticate("local", "", (o, e) => done((o, e))));
        Assert.False(ok);
        // Accepts 400 as well as 401, so the service may turn the empty password down either as a
        // malformed request or as a failed login.
        Assert.Matches("^40[01]", error);
        Assert.Null(client.LocalUser);
    }

    [Fact]
    public void The_session_is_kept_encrypted_and_logs_the_next_client_in_by_itself()
    {
        var first = Client();
        Assert.True(SignInAs(first, "Bertha").Ok);
        string profile = first.LocalUser!.ProfileId;
        // Reads the token in plain form through the store, to have something to search the raw
        // files for.
        Assert.True(m_credentials.TryGet(HttpOnlineClient.CredentialService, HttpOnlineClient.SessionAccount, out string token));
        // Compares bytes rather than text, since the files need not be readable as text. IndexOf
        // gives -1 when the token's UTF-8 bytes do not occur, hence the test for less than zero.
        foreach (string file in Directory.GetFiles(m_folder))
            Assert.True(File.ReadAllBytes(file).AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes(token)) < 0, "the token is on disk in the clear");

        // Opening the folder again leaves the first store's memory behind, so a login with the
        // same profile id shows that the session survived the trip through the encrypted file.
        var next = Client(credentials: CredentialStore.Open(m_folder));
        Assert.True(next.CanAutoLogin);
        var (ok, error) = OnlineServer.Answer<(bool, string?)>(done => next.AutoLogin((o, e) => done((o, e))));
        Assert.True(ok, error);
        Assert.Equal(profile, next.LocalUser!.ProfileId);
    }

    /// <summary>The token on disk now, read by a store of its own (another store's copy may be older).</summary>
    private string StoredToken()
    {
        Assert.True(CredentialStore.Open(m_folder).TryGet(HttpOnlineClient.CredentialService, HttpOnlineClient.SessionAccount, out string token));
        return token;
    }

    /// <summary>
    /// Asks the server directly, without the client, whether it still honours a token: 200 for a
    /// live session, 401 for one it no longer accepts.
    /// </summary>
    private int MeStatus(string token)
    {
        using var http = new HttpClient { BaseAddress = m_server.BaseAddress };
        using var request = new HttpRequestMessage(HttpMethod.Get, "v1/me");
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        return (int)http.Send(request).StatusCode;
    }

    [Fact]
    public void A_start_close_to_the_sessions_end_renews_it_and_a_long_run_renews_it_again()
    {
        Assert.True(SignInAs(Client(), "Weekly").Ok);
        string first = StoredToken();
        // Two days on, five of the seven are left: close enough to renew.
        var now = DateTimeOffset.UtcNow.AddDays(2);
        // The lambda captures the variable, not its value, so assigning to now further down moves
        // this client's clock while it runs.
        var next = Client(credentials: CredentialStore.Open(m_folder), clock: () => now);

        var (ok, error) = OnlineServer.Answer<(bool, string?)>(done => next.AutoLogin((o, e) => done((o, e))));
        Assert.True(ok, error);
        // The login can be answered before the renewal is finished, so the test polls the disk
        // until the token changes instead of comparing once.
        Assert.True(OnlineServer.PumpUntil(() => StoredToken() != first), "the session was not renewed at start");
        string second = StoredToken();
        // Renewal replaces the session: the old token stops working at the server as soon as the
        // new one is in use.
        Assert.Equal(401, MeStatus(first));
        Assert.Equal(200, MeStatus(second));

        // Asked again at once: nothing new.
        next.KeepSessionAlive();
        // Proving that nothing happens means waiting the full half second; a renewal under way
        // would have changed the file in that time.
        Assert.False(OnlineServer.PumpUntil(() => StoredToken() != second, 0.5));
        // Days later in the same run, the renewed session nears its end too.
        now = now.AddDays(2);
        // The clock now stands four days after the sign-in and two after the first renewal. The
        // call is made by hand; no new login is involved.
        next.KeepSessionAlive();
        Assert.True(OnlineServer.PumpUntil(() => StoredToken() != second), "the session was not renewed while running");
        Assert.Equal(401, MeStatus(second));
        Assert.Equal(200, MeStatus(StoredToken()));
        Assert.True(next.IsAuthenticated);
    }

    [Fact]
    public void A_fresh_session_is_not_renewed_at_start()
    {
        Assert.True(SignInAs(Client(), "Daily").Ok);
        string first = StoredToken();
        // No clock is passed, so the session is only moments old to this client and has nearly its
        // whole life left.
        var next = Client(credentials: CredentialStore.Open(m_folder));

        var (ok, error) = OnlineServer.Answer<(bool, string?)>(done => next.AutoLogin((o, e) => done((o, e))));

        Assert.True(ok, error);
        // The wait is needed because a renewal would arrive after the login's answer; checking at
        // once could miss it.
        Assert.False(OnlineServer.PumpUntil(() => StoredToken() != first, 0.5));
        Assert.Equal(200, MeStatus(first));
    }

    [Fact]
    public void A_dead_stored_session_is_forgotten()
    {
        // Written under the same service and account names the client uses, so AutoLogin picks it
        // up as if it were a session of its own.
        m_credentials.Set(HttpOnlineClient.CredentialService, HttpOnlineClient.SessionAccount, "expired-or-made-up");
        var client = Client();
        var (ok, _) = OnlineServer.Answer<(bool, string?)>(done => client.AutoLogin((o, e) => done((o, e))));
        Assert.False(ok);
        // The refusal must also remove the stored entry; otherwise each later start would try the
        // same dead token again.
        Assert.False(client.CanAutoLogin);
    }

    [Fact]
    public void Custom_data_is_merged_and_read_back_on_the_local_user()
    {
        var client = Client();
        Assert.True(SignInAs(client, "Cyrus").Ok);
        var first = new Dictionary<string, string> { ["version"] = "3", ["coin"] = "120", ["name"] = "Cyrus" };
        Assert.True(OnlineServer.Answer<(bool, string?)>(done => client.UploadCustomData(first, (o, e) => done((o, e)))).Item1);
        // The second upload leaves out name. Merging by key turns version 3 into 4 and coin 120
        // into 95 and keeps Cyrus; replacing the whole set would lose the name.
        var second = new Dictionary<string, string> { ["version"] = "4", ["coin"] = "95" };
        Assert.True(OnlineServer.Answer<(bool, string?)>(done => client.UploadCustomData(second, (o, e) => done((o, e)))).Item1);

        var data = client.LocalUser!.CustomData;
        Assert.Equal(("4", "95", "Cyrus"), (data["version"], data["coin"], data["name"]));

        // A second client has none of the first one's memory, so the 95 it shows must have come
        // back with the login.
        var again = Client(credentials: CredentialStore.Open(m_folder));
        Assert.True(OnlineServer.Answer<(bool, string?)>(done => again.AutoLogin((o, e) => done((o, e)))).Item1);
        Assert.Equal("95", again.LocalUser!.CustomData["coin"]);
    }

    [Fact]
    public void A_reported_score_is_read_back_and_listed_on_the_board()
    {
        var client = Client();
        Assert.True(SignInAs(client, "Dora").Ok);
        // The rank board, the one the server's settings list.
        const string board = "1";
        string profile = client.LocalUser!.ProfileId;
        // Null stands for no score yet. That holds only while no other test reports a score for
        // this name, as the server is shared.
        Assert.Null(OnlineServer.Answer<LeaderboardScore?>(done => client.LoadUserScore(board, profile, done)));

        Assert.True(OnlineServer.Answer<bool>(done => client.ReportScore(board, 777, done)));
        var score = OnlineServer.Answer<LeaderboardScore?>(done => client.LoadUserScore(board, profile, done));
        Assert.Equal(777, score?.Value);
        int position = score!.Position;
        // Both ends of the range are included, so asking from position to position must give
        // exactly one entry, whatever else is on the board.
        var page = OnlineServer.Answer<IReadOnlyList<LeaderboardScore>?>(done => client.LoadLeaderboard(board, position, position, done));
        Assert.Equal(profile, Assert.Single(page!).ProfileId);

        // A board of one's own is not opened.
        string own = "test-" + Guid.NewGuid().ToString("N")[..8];
        Assert.False(OnlineServer.Answer<bool>(done => client.ReportScore(own, 777, done)));
    }

    /// <summary>
    /// Each id would change the request if pasted into the path as it is: the first climbs out to
    /// another route, the second starts a query string, the third adds a segment. Escaped, each is
    /// merely an unknown id, and both calls answer null.
    /// </summary>
    [Theory]
    [InlineData("../../v1/me")]
    [InlineData("x?from=1")]
    [InlineData("a/b")]
    public void Ids_from_outside_stay_one_path_segment(string id)
    {
        var client = Client();
        Assert.Null(OnlineServer.Answer<LeaderboardScore?>(done => client.LoadUserScore(id, id, done)));
        Assert.Null(OnlineServer.Answer<IReadOnlyList<LeaderboardScore>?>(done => client.LoadLeaderboard(id, 1, 10, done)));
    }

    [Fact]
    public void Search_finds_seeded_accounts_by_their_copy()
    {
        var client = Client();
        var (signedIn, error) = SignInAs(client, "Egon");
        Assert.True(signedIn, error);
        var found = OnlineServer.Answer<IReadOnlyList<OnlineUserInfo>>(done =>
            client.SearchRandomUsers([new SearchCriterion("rankScore", ">=", "0")], 5, done));
        Assert.NotEmpty(found);
        // The search must return each account's custom data along with it, not just its id.
        Assert.All(found, u => Assert.True(u.CustomData.ContainsKey("soldiers")));

        // Bounds the client sends as numbers are read by the server as numbers.
        var inRange = OnlineServer.Answer<IReadOnlyList<OnlineUserInfo>>(done =>
            client.SearchRandomUsers([new SearchCriterion("rankScore", ">=", 150), new SearchCriterion("rankScore", "<=", 900)], 50, done));
        Assert.NotEmpty(inRange);
        // Text order would let wrong accounts in: as strings, "95" sorts after "150" because 9 is
        // greater than 1, and int.Parse would then give 95, outside the range. The limit of 50
        // lies above the 40 seeded accounts, so the bounds do the narrowing.
        Assert.All(inRange, u => Assert.InRange(int.Parse(u.CustomData["rankScore"], System.Globalization.CultureInfo.InvariantCulture), 150, 900));
    }

    [Fact]
    public void A_service_that_is_gone_answers_a_failure_within_the_timeout_and_the_client_knows()
    {
        // A port nothing listens on: the loopback refuses at once.
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port. Stopping the listener straight away leaves a
        // number that was just free and that nobody answers on.
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var client = Client(new Uri($"http://127.0.0.1:{port}/"));
        var started = DateTime.UtcNow;

        Assert.False(OnlineServer.Answer<bool>(client.Connect));
        var (ok, error) = OnlineServer.Answer<(bool, string?)>(done => client.Authenticate("local", "", (o, e) => done((o, e))));

        Assert.False(ok);
        Assert.StartsWith("the service cannot be reached", error);
        Assert.False(client.IsConnected);
        // Two requests were made, so the limit is twice the game's default timeout, not the ten
        // seconds Client allows.
        Assert.True(DateTime.UtcNow - started < HttpOnlineClient.DefaultTimeout * 2);
    }

    [Fact]
    public void The_latest_version_comes_from_the_service()
    {
        var client = Client();
        // No sign-in comes first: the version must be available to a player who is not logged in.
        var version = OnlineServer.Answer<AppVersionInfo?>(client.GetLatestVersion);
        Assert.False(string.IsNullOrEmpty(version?.Version));
    }

    /// <summary>A hostile service on a loopback port: answers every request with the given head, then the body writer.</summary>
    private static async Task HostileAsync(System.Net.Sockets.TcpListener listener, string head, Func<Stream, Task> body, CancellationToken ct)
    {
        // Each connection is served in a task of its own, so a body that never ends does not keep
        // the next request from being accepted. Cancelling the token makes the accept throw, which
        // ends the loop.
        while (!ct.IsCancellationRequested)
        {
            var socket = await listener.AcceptTcpClientAsync(ct);
            _ = Task.Run(async () =>
            {
                using (socket)
                {
                    var stream = socket.GetStream();
                    var reader = new StreamReader(stream);
                    // Reads the request up to the blank line that ends its headers; a request
                    // body, if there is one, is left unread.
                    while (!string.IsNullOrEmpty(await reader.ReadLineAsync(ct)))
                    {
                    }
                    try
                    {
                        await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(head + "\r\n\r\n"), ct);
                        await body(stream);
                    }
                    catch (Exception e) when (e is IOException or OperationCanceledException)
                    {
                        // The client hung up, which is what it should do, or the test is over.
                    }
                }
            }, ct);
        }
    }

    /// <summary>
    /// The two cases hit the limit in different ways. The announced answer declares 2147483648
    /// bytes and sends none, so it must fail on its header alone. The endless one declares no
    /// length, so the client has to count what it reads.
    /// </summary>
    [Theory]
    [InlineData("announced")]
    [InlineData("endless")]
    public void An_answer_larger_than_the_limit_is_dropped_as_a_failure_before_it_is_read(string kind)
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        using var stop = new CancellationTokenSource();
        // Counts bytes handed to the socket, including those still in buffers. Server tasks add to
        // it while the test thread reads it, hence Interlocked.
        long sent = 0;
        // One piece in chunked encoding: the size in hex, a line break, the data, a line break.
        // Hex 4000 is 16384 bytes of data, so four pieces fill the 65536-byte limit exactly and
        // the fifth goes over it.
        byte[] chunk = System.Text.Encoding.ASCII.GetBytes("4000\r\n" + new string('x', 0x4000) + "\r\n");
        Task server = kind == "announced"
            ? HostileAsync(listener, "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 2147483648", _ => Task.Delay(Timeout.Infinite, stop.Token), stop.Token)
            : HostileAsync(listener, "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked", async stream =>
            {
                while (!stop.IsCancellationRequested)
                {
                    await stream.WriteAsync(chunk, stop.Token);
                    Interlocked.Add(ref sent, chunk.Length);
                }
            }, stop.Token);
        var client = new HttpOnlineClient(new Uri($"http://127.0.0.1:{port}/"), maxAnswerBytes: 64 * 1024);
        m_clients.Add(client);

        var version = OnlineServer.Answer<AppVersionInfo?>(client.GetLatestVersion);
        // The version call reports failure only as null, so a login is made as well for its error
        // text.
        var (ok, error) = OnlineServer.Answer<(bool, string?)>(done => client.Authenticate("alice", "password-1", (o, e) => done((o, e))));
        // Cancelled before the assertions, so that the server's tasks end even if one of them
        // fails.
        stop.Cancel();

        Assert.Null(version);
        Assert.False(ok);
        Assert.Contains("more than 65536 bytes", error);
        // The client stopped reading near the limit instead of taking what the server kept sending.
        Assert.True(Interlocked.Read(ref sent) < 16 * 1024 * 1024, $"{Interlocked.Read(ref sent)} bytes were taken in");
    }

    /// <summary>Holds every request until released, then answers 200 with an empty list.</summary>
    private sealed class HeldHandler : HttpMessageHandler
    {
        /// <summary>
        /// Starts at zero, so requests block until the test releases them; each release lets one
        /// through.
        /// </summary>
        public readonly SemaphoreSlim Release = new(0);

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            await Release.WaitAsync(cancellationToken);
            return new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new StringContent("[]") };
        }
    }

    [Fact]
    public void A_request_counts_as_in_flight_until_its_answer_is_handed_to_the_main_thread()
    {
        var handler = new HeldHandler();
        var queue = new MainThreadQueue();
        // The handler takes the place of the network, so nothing is ever sent to this address. The
        // client also gets a queue of its own.
        using var client = new HttpOnlineClient(new Uri("http://127.0.0.1:9/"), handler: handler, mainThread: queue);
        bool? reached = null;

        client.Ping(ok => reached = ok);
        // Counted by the time Ping returns, before any answer can exist.
        Assert.Equal(1, client.InFlight);
        Assert.Equal(0, queue.Pending);

        handler.Release.Release();
        // Waits without pumping: the count must fall to zero when the answer is posted, not when
        // its callback runs.
        Assert.True(SpinWait.SpinUntil(() => client.InFlight == 0, TimeSpan.FromSeconds(10)), "the answer never came");
        // The answer waits on the queue it was given, not on the current world's.
        Assert.Equal(0, MainThread.Pending);
        // Pump returns how many callbacks it ran: the one that sets reached.
        Assert.Equal(1, queue.Pump());
        Assert.True(reached);
    }
}
