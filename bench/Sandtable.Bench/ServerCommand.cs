/*
 * Runs server and load generator in one process and measures each call from the client's side. Run
 * clamps the options, and RunAsync starts the server, signs the players in one after another, and
 * drives them together twice: a short warm-up whose figures are dropped, then the timed run. Each
 * player makes one call at a time and writes only to its own lists, which are merged after every
 * player has finished, so nothing needs a lock. The result line goes to stdout and the details to
 * stderr.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;
using Sandtable.Server;
using Sandtable.Server.Storage;

namespace Sandtable.Bench;

/// <summary>
/// Throughput and latency of the online service: starts it on loopback, seeds N opponents, then
/// several clients run a bounded mix of the game's calls (search 40 %, upload 20 %, leaderboard page
/// and own score 30 %, sign-in 10 %) for S seconds.
/// Usage: server --accounts N [--seconds S] [--clients C] [--database "Host=…"].
/// </summary>
internal static class ServerCommand
{
    public static int Run(string[] args)
    {
        var options = new Options(args);
        // Out-of-range numbers are pulled into range instead of refused: "--accounts -5" seeds
        // none, and "--clients 1000" runs 256.
        int accounts = Math.Max(0, options.GetInt("accounts", 100_000));
        int seconds = Math.Clamp(options.GetInt("seconds", 10), 1, 600);
        int clients = Math.Clamp(options.GetInt("clients", 16), 1, 256);
        return RunAsync(accounts, seconds, clients, options.Get("database")).GetAwaiter().GetResult();
    }

    /// <summary>
    /// The server is declared inside the try, so it is disposed before the finally block removes
    /// the scratch database and the folder it was using.
    /// </summary>
    private static async Task<int> RunAsync(int accounts, int seconds, int clients, string? database)
    {
        // Clients and server share this process and SQLite calls block their thread: start with enough threads
        // that the pool's slow growth does not show up as latency.
        ThreadPool.SetMinThreads(Math.Max(64, clients * 4), Math.Max(64, clients * 4));
        string folder = Directory.CreateTempSubdirectory("sandtable-bench-server-").FullName;
        // A scratch database is made only for a PostgreSQL connection string; otherwise scratch
        // stays null and the given string, or null, goes to the server as it is.
        PostgresScratch? scratch = database != null && Database.IsPostgres(database) ? await PostgresScratch.CreateAsync(database) : null;
        try
        {
            var started = Stopwatch.StartNew();
            await using EmbeddedServer server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions
            {
                DataFolder = folder,
                Database = scratch?.ConnectionString ?? database,
                SeedCount = accounts,
                Settings = new Dictionary<string, string?>
                {
                    // The bench is one address with many players: lift the per-address limits, keep everything else.
                    ["Sandtable:LoginPermits"] = int.MaxValue.ToString(),
                    ["Sandtable:SearchPermits"] = int.MaxValue.ToString(),
                },
            });
            Console.Error.WriteLine($"started and seeded {accounts} accounts in {started.Elapsed.TotalSeconds:F1} s ({(scratch != null ? "PostgreSQL" : "SQLite")})");

            // All players share this client. A call that takes longer than the timeout throws
            // TaskCanceledException, which the player's loop counts as an error.
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients * 2 }) { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
            var players = new Player[clients];
            for (int i = 0; i < clients; i++)
                players[i] = await Player.JoinAsync(http, i);

            // One second unmeasured so JIT and the connection pools settle, then the measured run.
            await Task.WhenAll(players.Select(p => p.RunAsync(TimeSpan.FromSeconds(1))));
            // Resetting is safe here only because WhenAll has returned, so no player is still
            // adding to its lists.
            foreach (Player p in players)
                p.Reset();
            var run = Stopwatch.StartNew();
            await Task.WhenAll(players.Select(p => p.RunAsync(TimeSpan.FromSeconds(seconds))));
            // The measured time, not the requested seconds, divides the request count: a call
            // begun just before the deadline still runs to its end, so the run lasts a little
            // longer than asked.
            double elapsed = run.Elapsed.TotalSeconds;

            var search = players.SelectMany(p => p.Search).ToList();
            var login = players.SelectMany(p => p.Login).ToList();
            var board = players.SelectMany(p => p.Board).ToList();
            var upload = players.SelectMany(p => p.Upload).ToList();
            // Calls that threw are missing from these lists and so from the rate and the
            // percentiles; they show only in the error count.
            long requests = search.Count + login.Count + board.Count + upload.Count;
            long errors = players.Sum(p => p.Errors);
            Console.WriteLine($"server accounts={accounts} rps={requests / elapsed:F0} search_p99_ms={Percentiles.P99(search):F2} login_p99_ms={Percentiles.P99(login):F2} board_p99_ms={Percentiles.P99(board):F2} errors={errors}");
            Console.Error.WriteLine($"clients={clients} seconds={seconds} requests={requests} search={search.Count} login={login.Count} board={board.Count} upload={upload.Count} upload_p99_ms={Percentiles.P99(upload):F2} median_ms search={Percentiles.Median(search):F2} login={Percentiles.Median(login):F2} board={Percentiles.Median(board):F2} upload={Percentiles.Median(upload):F2}");
            return errors == 0 ? 0 : 1;
        }
        finally
        {
            if (scratch != null)
                await scratch.DisposeAsync();
            try
            {
                // Pooled SQLite connections keep their database files open after use, which can
                // block deleting the folder, so the pools are emptied first.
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
        private readonly HttpClient m_http;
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

        private Player(HttpClient http, int index)
        {
            m_http = http;
            m_name = "bench" + index;
            // Seeding with the index gives a client the same score (100 to 2599) and the same
            // sequence of calls in every run, which keeps runs comparable.
            m_random = new Random(index);
            m_score = 100 + m_random.Next(2500);
        }

        /// <summary>
        /// Creates the account, signs in, then posts the score. The order matters: signing in fills
        /// the token that SendAsync attaches to the score. A refused account or score throws and
        /// ends the bench.
        /// </summary>
        public static async Task<Player> JoinAsync(HttpClient http, int index)
        {
            var p = new Player(http, index);
            (await http.PostAsJsonAsync("v1/accounts", new { userName = p.m_name, password = Password })).EnsureSuccessStatusCode();
            await p.SignInAsync();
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

        /// <summary>
        /// Makes calls back to back until the time is up. The deadline is checked only between
        /// calls, so none is cut short.
        /// </summary>
        public async Task RunAsync(TimeSpan length)
        {
            var deadline = Stopwatch.StartNew();
            while (deadline.Elapsed < length)
            {
                // One draw from 0 to 99 picks the call by these running limits: 39 searches, 40
                // uploads, 74 reads a leaderboard page, 75 the player's own score, 90 signs in.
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
                        ok = (await m_http.GetAsync("v1/leaderboards/1?from=1&to=50")).IsSuccessStatusCode;
                    }
                    else if (pick < 90)
                    {
                        into = Board;
                        ok = (await m_http.GetAsync($"v1/leaderboards/1/scores/{m_profileId}")).IsSuccessStatusCode;
                    }
                    else
                    {
                        into = Login;
                        ok = await SignInAsync();
                    }
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException)
                {
                    Errors++;
                    continue;
                }
                // An answer with a failure status is still timed and also counted as an error,
                // while the catch above skips the timing.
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

        /// <summary>
        /// Replaces the token and profile id used by later calls. On a failure status it returns
        /// false and keeps the old ones, so the player can carry on.
        /// </summary>
        private async Task<bool> SignInAsync()
        {
            HttpResponseMessage response = await m_http.PostAsJsonAsync("v1/sessions", new { userName = m_name, password = Password });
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
            // The token is set on the request, not on the shared client's default headers, because
            // each player has its own.
            request.Headers.Authorization = new("Bearer", m_token);
            return m_http.SendAsync(request);
        }
    }
}
