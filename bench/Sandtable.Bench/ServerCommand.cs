using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;
using Sandtable.Server;
using Sandtable.Server.Storage;

namespace Sandtable.Bench;

/// <summary>
/// Throughput and latency of the online service: starts it on loopback, seeds N opponents, then
/// several clients run a bounded mix of the game's calls for S seconds. Each client is one install:
/// it makes its account and signs in with its password once, before the measured run (as a player
/// does once per install); in the run a game start resumes by token (10 %, the "login" figure),
/// and the rest is search 40 %, upload 20 %, leaderboard page 15 % and own score 15 %.
/// With --servers N (PostgreSQL only) N servers share the database and calls go round-robin.
/// Usage: server --accounts N [--seconds S] [--clients C] [--database "Host=…"] [--servers N].
/// </summary>
internal static class ServerCommand
{
    public static int Run(string[] args)
    {
        var options = new Options(args);
        int accounts = Math.Max(0, options.GetInt("accounts", 100_000));
        int seconds = Math.Clamp(options.GetInt("seconds", 10), 1, 600);
        int clients = Math.Clamp(options.GetInt("clients", 16), 1, 256);
        int servers = Math.Clamp(options.GetInt("servers", 1), 1, 16);
        string? database = options.Get("database");
        if (servers > 1 && (database == null || !Database.IsPostgres(database)))
        {
            Console.Error.WriteLine("--servers N needs --database \"Host=…\": several servers share one PostgreSQL database, never one SQLite file");
            return 2;
        }
        return RunAsync(accounts, seconds, clients, servers, database).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(int accounts, int seconds, int clients, int serverCount, string? database)
    {
        // Clients and server share this process and SQLite calls block their thread: start with enough threads
        // that the pool's slow growth does not show up as latency.
        ThreadPool.SetMinThreads(Math.Max(64, clients * 4), Math.Max(64, clients * 4));
        string folder = Directory.CreateTempSubdirectory("sandtable-bench-server-").FullName;
        PostgresScratch? scratch = database != null && Database.IsPostgres(database) ? await PostgresScratch.CreateAsync(database) : null;
        try
        {
            var started = Stopwatch.StartNew();
            var limits = new Dictionary<string, string?>
            {
                // The bench is one address with many players: lift the per-address limits, keep everything else.
                ["Sandtable:LoginPermits"] = int.MaxValue.ToString(),
                ["Sandtable:SearchPermits"] = int.MaxValue.ToString(),
                // One key for all, as servers behind one balancer must have.
                ["Sandtable:IdentityKey"] = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)),
            };
            // The first server makes and seeds the store; the others join it as they would behind a balancer.
            var servers = new List<EmbeddedServer>();
            await using var stopAll = new ServerList(servers);
            for (int i = 0; i < serverCount; i++)
            {
                servers.Add(await EmbeddedServer.StartAsync(new EmbeddedServerOptions
                {
                    DataFolder = Path.Combine(folder, "server" + i),
                    Database = scratch?.ConnectionString ?? database,
                    SeedCount = accounts,
                    Settings = limits,
                }));
            }
            Console.Error.WriteLine($"started {serverCount} server(s) and seeded {accounts} accounts in {started.Elapsed.TotalSeconds:F1} s ({(scratch != null ? "PostgreSQL" : "SQLite")})");

            var https = servers.Select(server => new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients * 2 }) { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) }).ToArray();
            var players = new Player[clients];
            for (int i = 0; i < clients; i++)
                players[i] = await Player.JoinAsync(https, i);

            // One second unmeasured so JIT and the connection pools settle, then the measured run.
            await Task.WhenAll(players.Select(p => p.RunAsync(TimeSpan.FromSeconds(1))));
            foreach (Player p in players)
                p.Reset();
            var run = Stopwatch.StartNew();
            TimeSpan cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
            await Task.WhenAll(players.Select(p => p.RunAsync(TimeSpan.FromSeconds(seconds))));
            double elapsed = run.Elapsed.TotalSeconds;
            // CPU of this process (clients and servers; not the database's): steadier than times on a busy machine.
            double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds;

            var search = players.SelectMany(p => p.Search).ToList();
            var login = players.SelectMany(p => p.Login).ToList();
            var board = players.SelectMany(p => p.Board).ToList();
            var upload = players.SelectMany(p => p.Upload).ToList();
            long requests = search.Count + login.Count + board.Count + upload.Count;
            long errors = players.Sum(p => p.Errors);
            Console.WriteLine($"server accounts={accounts} rps={requests / elapsed:F0} search_p99_ms={Percentiles.P99(search):F2} login_p99_ms={Percentiles.P99(login):F2} board_p99_ms={Percentiles.P99(board):F2} errors={errors} servers={serverCount}");
            Console.Error.WriteLine($"clients={clients} seconds={seconds} requests={requests} search={search.Count} login={login.Count} board={board.Count} upload={upload.Count} upload_p99_ms={Percentiles.P99(upload):F2} median_ms search={Percentiles.Median(search):F2} login={Percentiles.Median(login):F2} board={Percentiles.Median(board):F2} upload={Percentiles.Median(upload):F2} cpu_ms_per_request={cpuMs / Math.Max(1, requests):F3}");
            foreach (HttpClient http in https)
                http.Dispose();
            return errors == 0 ? 0 : 1;
        }
        finally
        {
            if (scratch != null)
                await scratch.DisposeAsync();
            try
            {
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>One bench client: an account of its own at a rank score, calling the way the game does.</summary>
    private sealed class Player
    {
        private const string Password = "bench-password";
        private readonly HttpClient[] m_servers;
        private int m_next;
        private readonly string m_name;
        private readonly int m_score;
        private readonly Random m_random;
        private string m_token = "";
        private string m_profileId = "";
        /// <summary>
        /// Counts uploads over the player's whole life; Reset leaves it alone, so the version sent
        /// keeps rising from the warm-up into the measured run.
        /// </summary>
        private int m_uploads;

        public readonly List<double> Search = new(), Login = new(), Board = new(), Upload = new();
        public long Errors;

        private Player(HttpClient[] servers, int index)
        {
            m_servers = servers;
            m_next = index;
            m_name = "bench" + index;
            m_random = new Random(index);
            m_score = 100 + m_random.Next(2500);
        }

        /// <summary>The next server, round-robin: one call each in turn, as a balancer without affinity.</summary>
        private HttpClient Http => m_servers[m_next++ % m_servers.Length];

        /// <summary>The install's one password sign-in: its account, then a session it keeps.</summary>
        public static async Task<Player> JoinAsync(HttpClient[] servers, int index)
        {
            var p = new Player(servers, index);
            (await p.Http.PostAsJsonAsync("v1/accounts", new { userName = p.m_name, password = Password })).EnsureSuccessStatusCode();
            if (!await p.SignInAsync())
                throw new InvalidOperationException("the bench's sign-in failed");
            (await p.SendAsync(HttpMethod.Post, "v1/leaderboards/1/scores", new { value = p.m_score })).EnsureSuccessStatusCode();
            return p;
        }

        public void Reset()
        {
            Search.Clear();
            Login.Clear();
            Board.Clear();
            Upload.Clear();
            Errors = 0;
        }

        public async Task RunAsync(TimeSpan length)
        {
            var deadline = Stopwatch.StartNew();
            while (deadline.Elapsed < length)
            {
                int pick = m_random.Next(100);
                long start = Stopwatch.GetTimestamp();
                List<double> into;
                bool ok;
                try
                {
                    if (pick < 40)
                    {
                        into = Search;
                        ok = await SearchAsync();
                    }
                    else if (pick < 60)
                    {
                        into = Upload;
                        ok = (await SendAsync(HttpMethod.Put, "v1/me/data", new { data = CloudCopy() })).IsSuccessStatusCode;
                    }
                    else if (pick < 75)
                    {
                        into = Board;
                        ok = (await Http.GetAsync("v1/leaderboards/1?from=1&to=50")).IsSuccessStatusCode;
                    }
                    else if (pick < 90)
                    {
                        into = Board;
                        ok = (await Http.GetAsync($"v1/leaderboards/1/scores/{m_profileId}")).IsSuccessStatusCode;
                    }
                    else
                    {
                        into = Login;
                        ok = await ResumeAsync();
                    }
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException)
                {
                    Errors++;
                    continue;
                }
                into.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                if (!ok)
                    Errors++;
            }
        }

        private async Task<bool> SearchAsync()
        {
            // Looks 150 points either side of the player's score but not below 50: a score of 100
            // asks for 50 to 250, a score of 2000 for 1850 to 2150.
            int lower = Math.Max(m_score - 150, 50), upper = Math.Max(m_score + 150, 50);
            var criteria = new List<object>
            {
                new { key = "rankScore", op = ">=", value = lower.ToString() },
                new { key = "rankScore", op = "<=", value = upper.ToString() },
                new { key = "userName", op = "!=", value = m_name },
            };
            // This limit matches the level that CloudCopy uploads for scores up to 1500; change
            // the two together.
            if (m_score <= 1500)
                criteria.Add(new { key = "level", op = "<=", value = "1" });
            HttpResponseMessage response = await SendAsync(HttpMethod.Post, "v1/search", new { criteria, count = 1 });
            if (!response.IsSuccessStatusCode)
                return false;
            using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            // Success means exactly the one opponent asked for, so a search that finds nobody
            // counts as an error even when the status is good.
            return body.RootElement.GetProperty("users").GetArrayLength() == 1;
        }

        private Dictionary<string, string> CloudCopy()
        {
            // Raised before use, so the first copy has version 1 and 1001 coins, and each upload
            // differs from the one before.
            m_uploads++;
            return new Dictionary<string, string>
            {
                ["version"] = m_uploads.ToString(),
                ["coin"] = (1000 + m_uploads).ToString(),
                ["level"] = m_score <= 1500 ? "1" : "40",
                ["soldiers"] = "{\"list\":[{\"type\":10,\"level\":3,\"slot\":2},{\"type\":14,\"level\":2,\"slot\":3},{\"type\":10,\"level\":3,\"slot\":4},{\"type\":2,\"level\":2,\"slot\":16}]}",
                ["userName"] = m_name,
                ["name"] = m_name,
                ["rankScore"] = m_score.ToString(),
            };
        }

        /// <summary>A game start: the kept session is checked and the account's cloud copy read back.</summary>
        private async Task<bool> ResumeAsync()
        {
            var request = new HttpRequestMessage(HttpMethod.Get, "v1/me");
            request.Headers.Authorization = new("Bearer", m_token);
            HttpResponseMessage response = await Http.SendAsync(request);
            if (!response.IsSuccessStatusCode)
                return false;
            using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            return body.RootElement.GetProperty("profileId").GetString() == m_profileId;
        }

        private async Task<bool> SignInAsync()
        {
            HttpResponseMessage response = await Http.PostAsJsonAsync("v1/sessions", new { userName = m_name, password = Password });
            if (!response.IsSuccessStatusCode)
                return false;
            using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            m_token = body.RootElement.GetProperty("token").GetString()!;
            m_profileId = body.RootElement.GetProperty("profileId").GetString()!;
            return true;
        }

        private Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, object body)
        {
            var request = new HttpRequestMessage(method, path) { Content = JsonContent.Create(body) };
            request.Headers.Authorization = new("Bearer", m_token);
            return Http.SendAsync(request);
        }
    }
}

/// <summary>Stops every bench server, the last started first.</summary>
internal sealed class ServerList(List<EmbeddedServer> servers) : IAsyncDisposable
{
    public async ValueTask DisposeAsync()
    {
        for (int i = servers.Count - 1; i >= 0; i--)
            await servers[i].DisposeAsync();
    }
}
