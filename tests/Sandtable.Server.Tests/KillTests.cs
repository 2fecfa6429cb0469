/*
 * Checks that an upload answered with OK survives the sudden death of the server process. Several
 * clients upload a rising number in parallel, and each records the last number it sent and the
 * last one acknowledged. The process is killed under that load and started again on the same
 * folder and database. The number then stored for each player must lie between the two it
 * recorded.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace Sandtable.Server.Tests;

public sealed class KillTests
{
    private const int Clients = 8;

    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task A_killed_server_loses_no_acknowledged_upload(Store store)
    {
        // Comes before the folder and the scratch database are made, so a skipped case leaves
        // nothing behind.
        Postgres.SkipUnlessAvailable(store);
        string folder = Directory.CreateTempSubdirectory("sandtable-kill-").FullName;
        // For SQLite this is null, which await using accepts, and the server then gets no
        // connection string.
        await using var scratch = store == Store.Postgres ? await Sandtable.Server.Storage.PostgresScratch.CreateAsync(Postgres.ConnectionString!) : null;
        string? database = scratch?.ConnectionString;
        // Slot i of these arrays is written only by client i and read after all clients have
        // ended, so no lock is needed.
        var acked = new int[Clients];
        var sent = new int[Clients];
        var tokens = new string[Clients];
        using (ServerProcess server = await ServerProcess.StartAsync(folder, database))
        {
            using var http = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(10) };
            for (int i = 0; i < Clients; i++)
                tokens[i] = await SignUpAsync(http, "player" + i);

            using var stop = new CancellationTokenSource();
            Task[] load = Enumerable.Range(0, Clients).Select(i => Task.Run(async () =>
            {
                // Bounded: at most 5000 uploads a client, and the kill ends it within seconds.
                for (int n = 1; n <= 5000 && !stop.IsCancellationRequested; n++)
                {
                    // Set before the request goes out, while acked is set only after OK. If upload
                    // 57 is in flight at the kill, sent is 57 and acked 56, and the server may
                    // hold either.
                    sent[i] = n;
                    try
                    {
                        var request = new HttpRequestMessage(HttpMethod.Put, "v1/me/data")
                        {
                            Content = JsonContent.Create(new { data = new Dictionary<string, string> { ["coin"] = n.ToString(), ["soldiers"] = new string('s', 2000 + n % 100) } }),
                        };
                        request.Headers.Authorization = new("Bearer", tokens[i]);
                        HttpResponseMessage response = await http.SendAsync(request);
                        if (response.StatusCode != HttpStatusCode.OK)
                            return;
                        acked[i] = n;
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                    {
                        return;
                    }
                }
            })).ToArray();

            await Task.Delay(1500);
            // The kill comes before the cancel so that it strikes while clients are still
            // uploading. The token is only checked between uploads and does not abort a request.
            server.Kill();
            stop.Cancel();
            await Task.WhenAll(load);
        }
        // With zero acknowledged uploads the range check below would prove nothing about
        // durability.
        Assert.All(acked, n => Assert.True(n > 0, "no upload was acknowledged before the kill"));

        using (ServerProcess again = await ServerProcess.StartAsync(folder, database))
        {
            using var http = new HttpClient { BaseAddress = again.BaseAddress };
            for (int i = 0; i < Clients; i++)
            {
                HttpResponseMessage session = await http.PostAsJsonAsync("v1/sessions", new { userName = "player" + i, password = "password-1" });
                string token = JsonDocument.Parse(await session.Content.ReadAsStringAsync()).RootElement.GetProperty("token").GetString()!;
                var request = new HttpRequestMessage(HttpMethod.Get, "v1/me");
                request.Headers.Authorization = new("Bearer", token);
                var me = JsonDocument.Parse(await (await http.SendAsync(request)).Content.ReadAsStringAsync()).RootElement;
                int stored = int.Parse(me.GetProperty("customData").GetProperty("coin").GetString()!);
                // The one in flight at the kill may or may not have landed; every acknowledged one has.
                Assert.InRange(stored, acked[i], sent[i]);
            }
        }
        Directory.Delete(folder, true);
    }

    private static async Task<string> SignUpAsync(HttpClient http, string userName)
    {
        Assert.Equal(HttpStatusCode.Created, (await http.PostAsJsonAsync("v1/accounts", new { userName, password = "password-1" })).StatusCode);
        HttpResponseMessage session = await http.PostAsJsonAsync("v1/sessions", new { userName, password = "password-1" });
        return JsonDocument.Parse(await session.Content.ReadAsStringAsync()).RootElement.GetProperty("token").GetString()!;
    }
}
