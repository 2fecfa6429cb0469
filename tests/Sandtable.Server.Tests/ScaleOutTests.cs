/*
 * Runs two server processes on one PostgreSQL database, puts them under load, kills one and checks
 * that the other still has what was acknowledged. Eight clients write rising numbers through both
 * servers and note for each kind of write the last number sent and the last one confirmed. After
 * the kill the load moves to the survivor, stops, and only then are the stored values read back
 * through it. A stored value must lie between the confirmed and the sent number, and the
 * leaderboard must agree with the single scores.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Sandtable.Server.Storage;

namespace Sandtable.Server.Tests;

/// <summary>Two servers on one PostgreSQL database: started at one moment, one killed under load.</summary>
public sealed class ScaleOutTests
{
    private const int Clients = 8;

    [SkippableFact]
    public async Task Two_servers_share_one_database_and_the_survivor_has_every_acknowledged_write_after_a_kill()
    {
        Postgres.SkipUnlessAvailable(Store.Postgres);
        await using PostgresScratch scratch = await PostgresScratch.CreateAsync(Postgres.ConnectionString!);
        string folder = Directory.CreateTempSubdirectory("sandtable-scale-").FullName;
        // Same key on both, as behind a balancer; the migrations race at start.
        var shared = new Dictionary<string, string> { ["Sandtable__IdentityKey"] = Convert.ToBase64String(new byte[32].Select((_, i) => (byte)(i * 7 + 1)).ToArray()) };
        Task<ServerProcess> startA = ServerProcess.StartAsync(Path.Combine(folder, "a"), scratch.ConnectionString, shared);
        Task<ServerProcess> startB = ServerProcess.StartAsync(Path.Combine(folder, "b"), scratch.ConnectionString, shared);
        using ServerProcess a = await startA, b = await startB;
        // The timeout bounds a call that hangs on the killed server; it then ends in a
        // TaskCanceledException, which the load loop catches.
        using var toA = new HttpClient { BaseAddress = a.BaseAddress, Timeout = TimeSpan.FromSeconds(10) };
        using var toB = new HttpClient { BaseAddress = b.BaseAddress, Timeout = TimeSpan.FromSeconds(10) };
        HttpClient[] servers = { toA, toB };

        var tokens = new string[Clients];
        for (int i = 0; i < Clients; i++)
        {
            // Even clients sign up through the first server and odd ones through the second, and
            // the check below always asks the other.
            tokens[i] = await SignUpAsync(servers[i % 2], "player" + i);
            // A session made on one server is good on the other.
            Assert.Equal(HttpStatusCode.OK, (await SendAsync(servers[(i + 1) % 2], HttpMethod.Get, "v1/me", tokens[i], null)).StatusCode);
        }

        // Slot i of these arrays is written by client i's task alone and read after the tasks have
        // ended, so no lock is needed. The sent number is stored before the call and the
        // acknowledged one after a 200, so acknowledged cannot exceed sent.
        var ackedUpload = new int[Clients];
        var sentUpload = new int[Clients];
        var ackedScore = new int[Clients];
        var sentScore = new int[Clients];
        bool killed = false;
        using var stop = new CancellationTokenSource();
        Task[] load = Enumerable.Range(0, Clients).Select(i => Task.Run(async () =>
        {
            // Bounded: at most 4000 calls a client; the stop ends it within seconds.
            for (int n = 1; n <= 4000 && !stop.IsCancellationRequested; n++)
            {
                // Round-robin over both; once one is gone, what it would have got goes to the other.
                HttpClient server = Volatile.Read(ref killed) ? toB : servers[(n + i) % 2];
                // Two uploads, then a score: n = 1 and 2 upload, n = 3 posts a score. Scores fall
                // on odd and even n in turn (3, 6, 9), so the round-robin takes both kinds of
                // write to both servers.
                bool upload = n % 3 != 0;
                try
                {
                    if (upload)
                    {
                        sentUpload[i] = n;
                        var data = new Dictionary<string, string> { ["coin"] = n.ToString(), ["level"] = (n % 50).ToString() };
                        // Any other status leaves the acknowledged number where it was, so a
                        // refused write is not demanded back at the end.
                        if ((await SendAsync(server, HttpMethod.Put, "v1/me/data", tokens[i], new { data })).StatusCode == HttpStatusCode.OK)
                            ackedUpload[i] = n;
                    }
                    else
                    {
                        sentScore[i] = n;
                        if ((await SendAsync(server, HttpMethod.Post, "v1/leaderboards/1/scores", tokens[i], new { value = n })).StatusCode == HttpStatusCode.OK)
                            ackedScore[i] = n;
                    }
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    // The killed server's calls fail; the next call goes elsewhere.
                }
            }
        })).ToArray();

        await Task.Delay(1500);
        // The kill comes before the flag, while clients are still sending to this server, so calls
        // are likely to be cut off midway. Setting the flag first would let its traffic drain away
        // and make the test easier to pass.
        a.Kill();
        Volatile.Write(ref killed, true);
        // Gives the survivor a second of the whole load before the clients are told to stop.
        await Task.Delay(1000);
        stop.Cancel();
        // The arrays may be read only once the tasks are done. Waiting here also brings out an
        // exception the loop does not catch.
        await Task.WhenAll(load);

        // Without a single acknowledged write the lower bound below would be 0 and the range check
        // would prove next to nothing.
        Assert.All(ackedUpload, n => Assert.True(n > 0, "no upload was acknowledged"));
        Assert.All(ackedScore, n => Assert.True(n > 0, "no score was acknowledged"));
        var positions = new List<(int Position, long Value)>();
        for (int i = 0; i < Clients; i++)
        {
            // The upper bound is the sent number, because a write can be committed although the
            // kill swallowed its answer. With 40 acknowledged and 41 sent, either may be stored,
            // but 39 would be a lost write.
            var me = await Json(await SendAsync(toB, HttpMethod.Get, "v1/me", tokens[i], null));
            // Each client's calls run one after another: what is stored is the last acknowledged one, or one sent after it.
            Assert.InRange(int.Parse(me.GetProperty("customData").GetProperty("coin").GetString()!), ackedUpload[i], sentUpload[i]);
            var own = await Json(await toB.GetAsync($"v1/leaderboards/1/scores/{me.GetProperty("profileId").GetString()}"));
            // A client's scores rise with n, so this range holds whether the board keeps the
            // latest score or the best one.
            Assert.InRange(own.GetProperty("value").GetInt64(), ackedScore[i], sentScore[i]);
            positions.Add((own.GetProperty("position").GetInt32(), own.GetProperty("value").GetInt64()));
        }
        // The board through the survivor: every player once, positions 1..N in falling value.
        var page = (await Json(await toB.GetAsync("v1/leaderboards/1?from=1&to=50"))).GetProperty("entries").EnumerateArray()
            .Select(e => (Position: e.GetProperty("position").GetInt32(), Value: e.GetProperty("value").GetInt64())).ToList();
        // Comparing with 1 to 8 checks count, order and gaps at once; a player listed twice or
        // missing would change the sequence.
        Assert.Equal(Enumerable.Range(1, Clients), page.Select(p => p.Position));
        Assert.Equal(page.Select(p => p.Value).OrderByDescending(v => v), page.Select(p => p.Value));
        // Sets the positions and values looked up one player at a time against those on the board
        // page, both sorted by position, so the two ways of reading must agree.
        Assert.Equal(page.OrderBy(p => p.Position), positions.OrderBy(p => p.Position));
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Creating the account must answer 201; the token comes from a separate sign-in on the same
    /// server.
    /// </summary>
    private static async Task<string> SignUpAsync(HttpClient http, string userName)
    {
        Assert.Equal(HttpStatusCode.Created, (await http.PostAsJsonAsync("v1/accounts", new { userName, password = "password-1" })).StatusCode);
        HttpResponseMessage session = await http.PostAsJsonAsync("v1/sessions", new { userName, password = "password-1" });
        return (await Json(session)).GetProperty("token").GetString()!;
    }

    /// <summary>
    /// The path has no leading slash and is resolved against the client's base address, so the
    /// client passed in decides which server is asked. A null body sends no content.
    /// </summary>
    private static Task<HttpResponseMessage> SendAsync(HttpClient http, HttpMethod method, string path, string token, object? body)
    {
        var request = new HttpRequestMessage(method, path);
        request.Headers.Authorization = new("Bearer", token);
        if (body != null)
            request.Content = JsonContent.Create(body);
        return http.SendAsync(request);
    }

    /// <summary>
    /// The document is not disposed, because the returned element reads from it and would stop
    /// working.
    /// </summary>
    private static async Task<JsonElement> Json(HttpResponseMessage response) =>
        JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
}
