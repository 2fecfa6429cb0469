/*
 * Tests the server as hosted inside the calling process, with its data in a folder the caller
 * names. Each test makes a temporary folder, starts the server on it and deletes it in a finally
 * block, so the tests share no data. The first starts the server twice on one folder, carries a
 * session token from the first run into the second, and then reads the SQLite file directly. The
 * other puts an unreadable file in place before the start.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Sandtable.Server.Tests;

public sealed class EmbeddedServerTests
{
    [Fact]
    public async Task The_embedded_server_answers_on_loopback_seeds_once_and_keeps_its_data()
    {
        string folder = Directory.CreateTempSubdirectory("sandtable-embedded-").FullName;
        try
        {
            using var http = new HttpClient();
            string token;
            // The block disposes the first server before the file check and the second start, so
            // what those find must have reached the disk.
            await using (EmbeddedServer server = await EmbeddedServer.StartAsync(folder))
            {
                Assert.True(IPAddress.IsLoopback(IPAddress.Parse(server.BaseAddress.Host)));
                Assert.NotEqual(0, server.BaseAddress.Port);
                Assert.Equal(32, server.IdentityKey.Length);
                http.BaseAddress = server.BaseAddress;
                Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("v1/ping")).StatusCode);
                Assert.Equal(HttpStatusCode.Created, (await http.PostAsJsonAsync("v1/accounts", new { userName = "lang", password = "password-1" })).StatusCode);
                token = await TokenAsync(http);
                // The test uploads no rankScore for its own account, so the single hit is expected
                // to be a seeded opponent.
                var found = await SearchAsync(http, token);
                Assert.Single(found.GetProperty("users").EnumerateArray());
            }
            Assert.True(File.Exists(Path.Combine(folder, "online.db")));

            await using (EmbeddedServer again = await EmbeddedServer.StartAsync(folder))
            {
                // HttpClient refuses a new BaseAddress once it has sent a request, so the second
                // run, whose port may differ, gets its own client.
                using var second = new HttpClient { BaseAddress = again.BaseAddress };
                // The session and the account outlive the restart; the opponents were not seeded twice.
                Assert.Equal(HttpStatusCode.OK, (await SendMe(second, token)).StatusCode);
            }
            await using var c = new SqliteConnection($"Data Source={Path.Combine(folder, "online.db")};Pooling=False");
            await c.OpenAsync();
            await using var count = c.CreateCommand();
            count.CommandText = "SELECT COUNT(*) FROM accounts WHERE user_name_key LIKE 'bot#%'";
            // SQLite returns COUNT as a boxed long, so the cast must be to long; unboxing it to
            // int would throw.
            Assert.Equal(2000L, (long)(await count.ExecuteScalarAsync())!);
        }
        finally
        {
            // Pooled connections can hold the database file open, and Windows refuses to delete an
            // open file, so the pools are emptied first.
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public async Task A_damaged_store_stops_the_start_and_is_left_as_it_was()
    {
        string folder = Directory.CreateTempSubdirectory("sandtable-damaged-").FullName;
        try
        {
            // A SQLite database begins with a fixed header text, which 8192 letters x lack, so the
            // store cannot be opened as one.
            byte[] junk = System.Text.Encoding.ASCII.GetBytes(new string('x', 8192));
            await File.WriteAllBytesAsync(Path.Combine(folder, "online.db"), junk);
            // ThrowsAnyAsync accepts derived exception types too, so the test does not depend on
            // which error the start reports.
            await Assert.ThrowsAnyAsync<Exception>(() => EmbeddedServer.StartAsync(folder));
            Assert.Equal(junk, await File.ReadAllBytesAsync(Path.Combine(folder, "online.db")));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }

    private static async Task<string> TokenAsync(HttpClient http)
    {
        HttpResponseMessage session = await http.PostAsJsonAsync("v1/sessions", new { userName = "lang", password = "password-1" });
        return JsonDocument.Parse(await session.Content.ReadAsStringAsync()).RootElement.GetProperty("token").GetString()!;
    }

    private static async Task<JsonElement> SearchAsync(HttpClient http, string token)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "v1/search")
        {
            Content = JsonContent.Create(new
            {
                criteria = new[] { new { key = "rankScore", op = ">=", value = "50" }, new { key = "rankScore", op = "<=", value = "250" }, new { key = "level", op = "<=", value = "1" } },
                count = 1,
            }),
        };
        request.Headers.Authorization = new("Bearer", token);
        HttpResponseMessage response = await http.SendAsync(request);
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
    }

    private static Task<HttpResponseMessage> SendMe(HttpClient http, string token)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, "v1/me");
        request.Headers.Authorization = new("Bearer", token);
        return http.SendAsync(request);
    }
}
