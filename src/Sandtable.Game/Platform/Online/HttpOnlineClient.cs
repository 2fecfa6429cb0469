using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;
using Sandtable.Contracts;
using Sandtable.Engine;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Storage;

namespace Sandtable.Game.Platform.Online;

/// <summary>
/// The online client over the service's <c>/v1</c> HTTP API. Requests run on the thread pool and
/// every answer is posted to the main-thread queue, so callbacks and the client's own state
/// (connection, session, local user) only ever change on the main thread. A request that takes
/// longer than <see cref="Timeout"/> fails, and so does an answer larger than
/// <see cref="MaxAnswerBytes"/> (announced or streamed), before more of it is read. Without a server
/// address the client is offline and every request fails at once (still answered through the
/// queue, never inline).
/// The session token lives in the credential store so the next start logs in again by itself.
/// The service may still be starting when the client is made (the server inside the game comes up
/// beside the start): requests then wait for it, and fail as offline ones do if it never comes.
/// </summary>
public sealed class HttpOnlineClient : IOnlineClient, IDisposable
{
    public const string CredentialService = "Online";
    public const string SessionAccount = "session";
    public const string SessionExpiryAccount = "session-expires";

    /// <summary>A session with less than this left is renewed (the service's default lifetime is 7 days).</summary>
    public static readonly TimeSpan RenewWhenLeft = TimeSpan.FromDays(6);

    /// <summary>However short the service's lifetime, a run asks for a renewal at most this often.</summary>
    public static readonly TimeSpan RenewAtMostEvery = TimeSpan.FromHours(1);
    public const string OfflineError = "the game is offline";

    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(4);

    /// <summary>No answer of the service comes near this; a bigger one is a fault or an attack.</summary>
    public const int DefaultMaxAnswerBytes = 1024 * 1024;

    /// <summary>The header that carries the embedded server's launch secret to its identity stand-in.</summary>
    public const string LaunchSecretHeader = "X-Sandtable-Launch-Secret";

    /// <summary>The HTTP stack once the service's address is known; null for an offline client.</summary>
    private readonly Task<Connection?>? m_connection;
    private readonly Func<CredentialStore?> m_credentials;
    private readonly MainThreadQueue m_mainThread;
    private readonly Func<DateTimeOffset> m_clock;
    private string? m_token;
    private int m_inFlight;
    private DateTimeOffset? m_expiresAt;
    private DateTimeOffset? m_lastRenewal;
    private bool m_renewing;
    private bool m_lost;

    /// <param name="baseAddress">The server; null for an offline client.</param>
    /// <param name="credentials">Where the session token is kept between runs; none keeps it in memory only.</param>
    /// <param name="handler">The HTTP stack (tests may hand in their own); the default sockets handler when null.</param>
    /// <param name="mainThread">Where answers are handed back; the current world's queue when null.</param>
    /// <param name="maxAnswerBytes">Largest answer body read; bigger ones fail.</param>
    /// <param name="launchSecret">The embedded server's secret for its identity stand-in; null for a server without one.</param>
    /// <param name="clock">The time the session's end is judged by; the system's by default.</param>
    public HttpOnlineClient(Uri? baseAddress, Func<CredentialStore?>? credentials = null, HttpMessageHandler? handler = null,
        TimeSpan? timeout = null, MainThreadQueue? mainThread = null, int maxAnswerBytes = DefaultMaxAnswerBytes, string? launchSecret = null,
        Func<DateTimeOffset>? clock = null)
        : this(baseAddress == null ? null : Task.FromResult<OnlineTarget?>(new OnlineTarget(Checked(baseAddress), launchSecret)),
            credentials, handler, timeout, mainThread, maxAnswerBytes, clock)
    {
    }

    /// <summary>A client of a service that is still starting: <paramref name="starting"/> ends with its address, or null when it did not start.</summary>
    public static HttpOnlineClient WhenStarted(Task<OnlineTarget?> starting, Func<CredentialStore?>? credentials = null, TimeSpan? timeout = null,
        MainThreadQueue? mainThread = null, int maxAnswerBytes = DefaultMaxAnswerBytes) =>
        new(starting, credentials, null, timeout, mainThread, maxAnswerBytes, null);

    private HttpOnlineClient(Task<OnlineTarget?>? starting, Func<CredentialStore?>? credentials, HttpMessageHandler? handler,
        TimeSpan? timeout, MainThreadQueue? mainThread, int maxAnswerBytes, Func<DateTimeOffset>? clock)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxAnswerBytes, 1);
        m_credentials = credentials ?? (static () => null);
        MaxAnswerBytes = maxAnswerBytes;
        m_mainThread = mainThread ?? SceneWorld.Current.MainThread;
        m_clock = clock ?? (static () => DateTimeOffset.UtcNow);
        Timeout = timeout ?? DefaultTimeout;
        if (starting == null)
            return;
        var connectTimeout = Timeout;
        m_connection = starting.ContinueWith(t =>
        {
            if (!t.IsCompletedSuccessfully || t.Result is not { } target)
                return null;
            if (!IsServiceAddress(target.Server))
            {
                Log.Error($"Online: the service's address \"{target.Server}\" is not an absolute http or https address; playing offline");
                return null;
            }
            var http = new HttpClient(handler ?? new SocketsHttpHandler { ConnectTimeout = connectTimeout }, disposeHandler: true)
            {
                BaseAddress = target.Server,
                Timeout = connectTimeout,
            };
            return new Connection(http, target.LaunchSecret);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static bool IsServiceAddress(Uri address) =>
        address.IsAbsoluteUri && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps);

    private static Uri Checked(Uri address) => IsServiceAddress(address)
        ? address
        : throw new ArgumentException($"the server address must be an absolute http or https address, got \"{address}\"", "baseAddress");

    private sealed record Connection(HttpClient Http, string? LaunchSecret);

    /// <summary>The service's address; null while it is starting, and for an offline client.</summary>
    public Uri? BaseAddress => m_connection is { IsCompletedSuccessfully: true } ready ? ready.Result?.Http.BaseAddress : null;

    /// <summary>Requests sent whose answer has not been handed to the main thread yet.</summary>
    public int InFlight => Volatile.Read(ref m_inFlight);

    public TimeSpan Timeout { get; }

    public int MaxAnswerBytes { get; }

    /// <summary>Whether the last request reached the service.</summary>
    public bool IsConnected { get; private set; }

    /// <summary>
    /// Null until the account request succeeds. A failed account request clears it for whatever
    /// reason, even when the token is kept.
    /// </summary>
    public OnlineUser? LocalUser { get; private set; }

    /// <summary>
    /// Both parts are needed: after a timeout in LoadMe the token remains but no account is known.
    /// </summary>
    public bool IsAuthenticated => LocalUser != null && m_token != null;

    public event Action? Reconnected;

    /// <summary>
    /// Reads the credential store at each call. True means only that a token is stored, not that
    /// the service will still accept it.
    /// </summary>
    public bool CanAutoLogin => StoredToken() != null;

    public void Connect(Action<bool>? connected = null) =>
        Ping(ok => connected?.Invoke(ok));

    public void Ping(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // A success status is enough; the reply's body is not parsed.
        Send(HttpMethod.Get, "v1/ping", null, auth: false, static _ => Task.FromResult(true), r => callback(r.Ok));
    }

    public void Reconnect()
    {
        if (!IsConnected)
            m_lost = true;
        Ping(static _ => { });
    }

    public void AutoLogin(Action<bool, string?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        string? token = StoredToken();
        if (token == null)
        {
            Post(() => callback(false, "no stored session"));
            return;
        }
        m_token = token;
        m_expiresAt = StoredExpiry();
        LoadMe((ok, error) =>
        {
            // A start close to the session's end renews it before anything else needs it.
            if (ok)
                KeepSessionAlive();
            callback(ok, error);
        }, forgetOnRefusal: true);
    }

    public void KeepSessionAlive()
    {
        if (!IsAuthenticated || m_renewing)
            return;
        DateTimeOffset now = m_clock();
        // A session kept by an older game has no known end: it is renewed to get one.
        if (m_expiresAt is { } end && end - now > RenewWhenLeft)
            return;
        if (m_lastRenewal is { } last && now - last < RenewAtMostEvery)
            return;
        m_lastRenewal = now;
        m_renewing = true;
        Send(HttpMethod.Post, "v1/session/renew", null, auth: true, ReadJson<OnlineWire.Session>, r =>
        {
            m_renewing = false;
            if (r.Ok && !string.IsNullOrEmpty(r.Value?.Token))
            {
                m_token = r.Value.Token;
                m_expiresAt = r.Value.ExpiresAt;
                StoreToken(m_token, m_expiresAt);
                return;
            }
            Log.Info("Online: the session was not renewed: " + r.Error);
            // Refused: the session ended before it could be renewed; a new sign-in is needed.
            if (r.Status is 401 or 403)
                Logout();
        });
    }

    public void Authenticate(string userName, string password, Action<bool, string?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var body = new OnlineWire.Credentials(userName ?? "", password ?? "");
        // Goes out without a token, as this request is what obtains one. On success the callback
        // waits for the account request that OnSession starts.
        Send(HttpMethod.Post, "v1/sessions", body, auth: false, ReadJson<OnlineWire.Session>, r => OnSession(r, callback));
    }

    public void AuthenticatePlatform(string platform, string code, Action<bool, string?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var body = new OnlineWire.PlatformCode(platform ?? "", code ?? "");
        Send(HttpMethod.Post, "v1/sessions/platform", body, auth: false, ReadJson<OnlineWire.Session>, r => OnSession(r, callback));
    }

    public void UploadCustomData(IReadOnlyDictionary<string, string> data, Action<bool, string?> callback)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(callback);
        // Stricter than the check in Send, which looks only at the token: an account must have
        // been loaded too.
        if (!IsAuthenticated)
        {
            Post(() => callback(false, "not logged in"));
            return;
        }
        Send(HttpMethod.Put, "v1/me/data", new OnlineWire.DataPut(data), auth: true, ReadJson<OnlineWire.DataAnswer>, r =>
        {
            // LocalUser is tested again because a logout may have come while the request was under
            // way. The local copy takes the data the service answered, not the data sent; a
            // missing map becomes an empty one.
            if (r.Ok && LocalUser != null)
                LocalUser = LocalUser with { CustomData = r.Value?.CustomData ?? new Dictionary<string, string>() };
            callback(r.Ok, r.Error);
        });
    }

    public void SearchRandomUsers(IReadOnlyList<SearchCriterion> criteria, int count, Action<IReadOnlyList<OnlineUserInfo>> callback)
    {
        ArgumentNullException.ThrowIfNull(criteria);
        ArgumentNullException.ThrowIfNull(callback);
        Send(HttpMethod.Post, "v1/search", new OnlineWire.Search(criteria, count), auth: true, ReadJson<OnlineWire.SearchAnswer>, r =>
        {
            var users = new List<OnlineUserInfo>();
            foreach (var u in r.Value?.Users ?? [])
            {
                if (u.ProfileId != null)
                    users.Add(new OnlineUserInfo(u.ProfileId, u.UserName ?? "", u.CustomData ?? new Dictionary<string, string>()));
            }
            callback(users);
        });
    }

    public void LoadLeaderboard(string boardId, int from, int to, Action<IReadOnlyList<LeaderboardScore>?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // Invariant formatting keeps the numbers the same under every culture, for example the
        // minus sign of a negative bound.
        string path = FormattableString.Invariant($"v1/leaderboards/{Escape(boardId)}?from={from}&to={to}");
        Send(HttpMethod.Get, path, null, auth: false, ReadJson<OnlineWire.Board>, r =>
        {
            // Null tells the caller that the request failed, while an empty list means the board
            // answered without usable entries.
            if (!r.Ok)
            {
                callback(null);
                return;
            }
            var list = new List<LeaderboardScore>();
            foreach (var e in r.Value?.Entries ?? [])
            {
                if (e.ProfileId != null)
                    list.Add(new LeaderboardScore(e.ProfileId, e.UserName ?? "", e.Value, e.Position, e.CustomData ?? new Dictionary<string, string>()));
            }
            callback(list);
        });
    }

    public void LoadUserScore(string boardId, string profileId, Action<LeaderboardScore?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        string path = $"v1/leaderboards/{Escape(boardId)}/scores/{Escape(profileId)}";
        Send(HttpMethod.Get, path, null, auth: false, ReadJson<OnlineWire.Score>, r =>
        {
            if (!r.Ok || r.Value == null)
            {
                callback(null);
                return;
            }
            // The name is taken from the signed-in account, not from the answer, so a score of
            // anyone but the local player comes back with an empty name.
            string name = LocalUser?.ProfileId == profileId ? LocalUser.UserName : "";
            callback(new LeaderboardScore(profileId, name, r.Value.Value, r.Value.Position, new Dictionary<string, string>()));
        });
    }

    public void ReportScore(string boardId, long value, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!IsAuthenticated)
        {
            Post(() => callback(false));
            return;
        }
        string path = $"v1/leaderboards/{Escape(boardId)}/scores";
        // Only success is passed on, but the body is still parsed, so a reply that cannot be read
        // counts as a failed report.
        Send(HttpMethod.Post, path, new OnlineWire.ScoreReport(value), auth: true, ReadJson<OnlineWire.Score>, r => callback(r.Ok));
    }

    /// <summary>
    /// Null stands both for a failed request and for an answer that names no version.
    /// </summary>
    public void GetLatestVersion(Action<AppVersionInfo?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Send(HttpMethod.Get, "v1/version", null, auth: false, ReadJson<OnlineWire.LatestVersion>, r =>
            callback(r.Ok && r.Value?.Version != null ? new AppVersionInfo(r.Value.Version, r.Value.Url ?? "") : null));
    }

    /// <summary>
    /// Asks the identity provider to sign the name in with its secret and answers the login JSON:
    /// "Code" 200 with "UserID", "UserName", "PictureURL" and the signed "Assertion"; otherwise
    /// "Code" is the HTTP status (0 when nobody answered) and "Error" says why.
    /// </summary>
    public void SignIn(string platform, string displayName, string secret, Action<string> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        var body = new OnlineWire.AssertionRequest(platform ?? "", displayName ?? "", secret ?? "");
        Send(HttpMethod.Post, "idp/v1/assertions", body, auth: false, ReadNode, r => completed(LoginAnswer(r)), launchSecret: true);
    }

    /// <summary>Forgets the session here and in the credential store.</summary>
    public void Logout()
    {
        m_token = null;
        m_expiresAt = null;
        LocalUser = null;
        try
        {
            m_credentials()?.Delete(CredentialService, SessionAccount);
            m_credentials()?.Delete(CredentialService, SessionExpiryAccount);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Online: the stored session cannot be removed: {e.Message}");
        }
    }

    public void Dispose()
    {
        // A service still starting: its stack goes as soon as it is made.
        m_connection?.ContinueWith(static t => t.Result?.Http.Dispose(), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously | TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
    }

    // ---- Sessions

    private void OnSession(OnlineResult<OnlineWire.Session> result, Action<bool, string?> callback)
    {
        if (!result.Ok || string.IsNullOrEmpty(result.Value?.Token))
        {
            callback(false, result.Error ?? "the service answered no session");
            return;
        }
        m_token = result.Value.Token;
        m_expiresAt = result.Value.ExpiresAt;
        LoadMe((ok, error) =>
        {
            if (ok)
                StoreToken(m_token, m_expiresAt);
            callback(ok, error);
        }, forgetOnRefusal: false);
    }

    /// <summary>
    /// The last step of every login: asks for the account that belongs to m_token and sets or
    /// clears LocalUser before the callback runs. An answer without a profile id counts as a
    /// failure, but with no 401 or 403 the token is kept.
    /// </summary>
    private void LoadMe(Action<bool, string?> callback, bool forgetOnRefusal)
    {
        Send(HttpMethod.Get, "v1/me", null, auth: true, ReadJson<OnlineWire.Me>, r =>
        {
            if (!r.Ok || r.Value?.ProfileId == null)
            {
                LocalUser = null;
                // A refused token is dead; one that could not be checked may still be good next time.
                if (r.Status is 401 or 403)
                {
                    m_token = null;
                    if (forgetOnRefusal)
                        Logout();
                }
                callback(false, r.Error ?? "the service answered no account");
                return;
            }
            var me = r.Value;
            LocalUser = new OnlineUser(me.ProfileId, me.UserName ?? "", me.DisplayName ?? "",
                me.CustomData ?? new Dictionary<string, string>(), Authenticated: true);
            callback(true, null);
        });
    }

    /// <summary>
    /// Null covers a missing store, a missing entry, an empty token and a store that cannot be
    /// read. Exceptions of other kinds pass to the caller.
    /// </summary>
    private string? StoredToken()
    {
        try
        {
            var store = m_credentials();
            if (store != null && store.TryGet(CredentialService, SessionAccount, out string token) && token.Length > 0)
                return token;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Online: the stored session cannot be read: {e.Message}");
        }
        return null;
    }

    private DateTimeOffset? StoredExpiry()
    {
        try
        {
            var store = m_credentials();
            if (store != null && store.TryGet(CredentialService, SessionExpiryAccount, out string text)
                && DateTimeOffset.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind, out var end))
                return end;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Online: the stored session cannot be read: {e.Message}");
        }
        return null;
    }

    private void StoreToken(string? token, DateTimeOffset? expiresAt)
    {
        if (string.IsNullOrEmpty(token))
            return;
        try
        {
            var store = m_credentials();
            store?.Set(CredentialService, SessionAccount, token);
            if (expiresAt is { } end)
                store?.Set(CredentialService, SessionExpiryAccount, end.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
        {
            Log.Warning($"Online: the session cannot be kept for the next start: {e.Message}");
        }
    }

    // ---- Transport

    private void Send<T>(HttpMethod method, string path, object? body, bool auth,
        Func<HttpResponseMessage, Task<T>> read, Action<OnlineResult<T>> done, bool launchSecret = false)
    {
        if (m_connection == null)
        {
            Post(() => Finish(OnlineResult<T>.Failure(OfflineError), done));
            return;
        }
        string? token = auth ? m_token : null;
        if (auth && token == null)
        {
            Post(() => Finish(OnlineResult<T>.Failure("not logged in", 401), done));
            return;
        }
        var connecting = m_connection;
        var limits = new Limits(Timeout, MaxAnswerBytes);
        var mainThread = m_mainThread;
        Interlocked.Increment(ref m_inFlight);
        _ = Task.Run(async () =>
        {
            try
            {
                // A service still starting is waited for; its own start limit bounds the wait, the request's limit starts after.
                var connection = await connecting.ConfigureAwait(false);
                var result = connection == null
                    ? OnlineResult<T>.Failure(OfflineError)
                    : await Exchange(connection.Http, limits, method, path, body, token, launchSecret ? connection.LaunchSecret : null, read).ConfigureAwait(false);
                mainThread.Post(() => Finish(result, done));
            }
            finally
            {
                Interlocked.Decrement(ref m_inFlight);
            }
        });
    }

    private void Finish<T>(OnlineResult<T> result, Action<OnlineResult<T>> done)
    {
        // Whichever request first reaches the service after one that did not is the reconnection.
        if (!result.Reached)
            m_lost = true;
        bool back = m_lost && result.Reached;
        if (back)
            m_lost = false;
        IsConnected = result.Reached;
        done(result);
        if (back)
            Reconnected?.Invoke();
    }

    private readonly record struct Limits(TimeSpan Timeout, int MaxAnswerBytes);

    private static async Task<OnlineResult<T>> Exchange<T>(HttpClient http, Limits limits, HttpMethod method, string path,
        object? body, string? token, string? launchSecret, Func<HttpResponseMessage, Task<T>> read)
    {
        try
        {
            using var request = new HttpRequestMessage(method, path);
            if (body != null)
                request.Content = JsonContent.Create(body, body.GetType(), options: OnlineWire.Json);
            if (token != null)
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            if (launchSecret != null)
                request.Headers.Add(LaunchSecretHeader, launchSecret);
            using var cts = new CancellationTokenSource(limits.Timeout);
            // Headers first: the body is read by us, within the size limit, never buffered whole by the stack.
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (await ReadBounded(response, limits.MaxAnswerBytes, cts.Token).ConfigureAwait(false) is { } tooLarge)
                return OnlineResult<T>.Failure(tooLarge, 502);
            if (!response.IsSuccessStatusCode)
                return OnlineResult<T>.Failure(await Describe(response).ConfigureAwait(false), (int)response.StatusCode);
            return OnlineResult<T>.Success(await read(response).ConfigureAwait(false));
        }
        catch (OperationCanceledException)
        {
            return OnlineResult<T>.Failure($"no answer within {limits.Timeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            return OnlineResult<T>.Failure("the service cannot be reached: " + e.Message);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            return OnlineResult<T>.Failure("the service answered something unreadable: " + e.Message, 502);
        }
        catch (Exception e)
        {
            // Whatever else goes wrong on the way is still an answer, so no caller waits for ever.
            return OnlineResult<T>.Failure("the request failed: " + e.Message);
        }
    }

    /// <summary>
    /// Reads the whole body, but no more than <paramref name="max"/> bytes, and puts it back in
    /// place as buffered content; answers why it was dropped when it is larger.
    /// </summary>
    private static async Task<string?> ReadBounded(HttpResponseMessage response, int max, CancellationToken ct)
    {
        string tooLarge = $"the service answered more than {max} bytes; the answer was dropped";
        if (response.Content.Headers.ContentLength > max)
            return tooLarge;
        var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        await using (Stream stream = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false))
        {
            while (true)
            {
                int read = await stream.ReadAsync(chunk, ct).ConfigureAwait(false);
                if (read == 0)
                    break;
                if (buffer.Length + read > max)
                    return tooLarge;
                buffer.Write(chunk, 0, read);
            }
        }
        var content = new ByteArrayContent(buffer.GetBuffer(), 0, (int)buffer.Length);
        foreach (var header in response.Content.Headers)
        {
            if (header.Key != "Content-Length")
                content.Headers.TryAddWithoutValidation(header.Key, header.Value);
        }
        response.Content = content;
        return null;
    }

    /// <summary>The problem document's title and detail, or the status line.</summary>
    private static async Task<string> Describe(HttpResponseMessage response)
    {
        string status = $"{(int)response.StatusCode} {response.ReasonPhrase}";
        try
        {
            var problem = await response.Content.ReadFromJsonAsync<OnlineWire.Problem>(OnlineWire.Json).ConfigureAwait(false);
            // Detail wins over Title. If both are missing or the chosen text is blank, the status
            // line alone is returned.
            string? text = problem?.Detail ?? problem?.Title;
            if (!string.IsNullOrWhiteSpace(text))
                return $"{status}: {Shorten(text)}";
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            // Not a problem document: the status says enough.
        }
        return status;
    }

    /// <summary>
    /// A text of 200 characters passes unchanged; one of 201 is cut to its first 200 plus an
    /// ellipsis.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 200 ? text : text[..200] + "…";

    private static async Task<T> ReadJson<T>(HttpResponseMessage response)
    {
        var value = await response.Content.ReadFromJsonAsync<T>(OnlineWire.Json).ConfigureAwait(false);
        // A body holding just the JSON word null parses without error but gives no value. Throwing
        // JsonException sends it to the unreadable-answer branch of Exchange instead of reporting
        // success.
        return value ?? throw new JsonException("an empty body");
    }

    private static async Task<JsonNode> ReadNode(HttpResponseMessage response)
    {
        string text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        return JsonNode.Parse(text) ?? throw new JsonException("an empty body");
    }

    private static string LoginAnswer(OnlineResult<JsonNode> result)
    {
        var answer = new JsonObject();
        // "Code" means two things here: in the provider's reply it holds the assertion text, in
        // the answer built below it is a status number. A missing or empty one takes the failure
        // branch.
        if (result.Ok && result.Value is JsonObject idp && Text(idp, "Code") is { Length: > 0 } assertion)
        {
            answer["Code"] = 200;
            answer["UserID"] = Text(idp, "UserID");
            answer["UserName"] = Text(idp, "UserName");
            answer["PictureURL"] = Text(idp, "PictureURL");
            answer["Assertion"] = assertion;
        }
        else
        {
            // A reply that succeeded but held no assertion is reported as 502; a failed request
            // keeps its own status and error text.
            answer["Code"] = result.Ok ? 502 : result.Status;
            answer["Error"] = result.Ok ? "the identity provider answered no assertion" : result.Error;
        }
        return answer.ToJsonString();
    }

    /// <summary>
    /// A string comes back without its quotes and a number or boolean as its JSON text, so 12 gives
    /// "12". A missing key, a JSON null, an object or an array gives null.
    /// </summary>
    private static string? Text(JsonObject json, string key) =>
        json.TryGetPropertyValue(key, out var node) && node is JsonValue value
            ? value.TryGetValue(out string? s) ? s : value.ToJsonString()
            : null;

    /// <summary>
    /// Keeps an id within one path segment: "a/b" becomes "a%2Fb" and cannot add a level to the
    /// path.
    /// </summary>
    private static string Escape(string segment) => Uri.EscapeDataString(segment ?? "");

    private void Post(Action action) => m_mainThread.Post(action);
}
