/*
 * Starts the server in process for one test and wraps its HTTP endpoints in short calls.
 * StartAsync chooses the database, sets the configuration and swaps in a manual clock, and the
 * constructor then starts the host by creating the client. Helpers that return data assert the
 * expected status first, so a failed request stops the test there and not later at a missing JSON
 * property. SendAsync hands back the raw response, which AssertProblem can check for refusals. The
 * test that starts an instance has to dispose it, which stops the server and then removes its
 * storage.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;
using Sandtable.Server.Storage;

namespace Sandtable.Server.Tests;

/// <summary>
/// The real server in process (WebApplicationFactory) on a fresh store: a SQLite file in a temporary
/// folder, or a new PostgreSQL database that is dropped afterwards.
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly WebApplicationFactory<EmbeddedServer> m_factory;
    /// <summary>
    /// Null on SQLite and also when the caller named a database, so disposal drops only a
    /// PostgreSQL database that StartAsync created itself.
    /// </summary>
    private readonly PostgresScratch? m_scratch;

    private TestServer(WebApplicationFactory<EmbeddedServer> factory, PostgresScratch? scratch, string folder, ManualClock clock)
    {
        m_factory = factory;
        m_scratch = scratch;
        Folder = folder;
        Clock = clock;
        // CreateClient builds and starts the host, so the configuration lambda from StartAsync has
        // run by the time this returns, and a server that can't start throws from here.
        Client = factory.CreateClient();
    }

    public HttpClient Client { get; }
    /// <summary>
    /// The same instance is registered as the server's TimeProvider, so a test that moves it
    /// changes the time for server code that asks that service.
    /// </summary>
    public ManualClock Clock { get; }
    public string Folder { get; }
    public IServiceProvider Services => m_factory.Services;

    /// <param name="database">A store another test server uses too; by default a fresh one of its own.</param>
    /// <param name="logs">Where the server's log lines go, for tests that read them.</param>
    public static async Task<TestServer> StartAsync(Store store, IReadOnlyDictionary<string, string>? settings = null, string? database = null, ILoggerProvider? logs = null)
    {
        // Comes before the folder and the database are created, so a skipped test leaves neither
        // behind.
        Postgres.SkipUnlessAvailable(store);
        string folder = Directory.CreateTempSubdirectory("sandtable-server-test-").FullName;
        PostgresScratch? scratch = store == Store.Postgres && database == null ? await PostgresScratch.CreateAsync(Postgres.ConnectionString!) : null;
        var clock = new ManualClock();
        var factory = new WebApplicationFactory<EmbeddedServer>().WithWebHostBuilder(b =>
        {
            b.UseContentRoot(folder);
            b.UseSetting("Sandtable:DataDir", folder);
            // The first value that is not null wins: the caller's database, then the scratch
            // PostgreSQL database, then a file in this server's own folder. Two servers given the
            // same database share its data but still have separate folders and clocks.
            b.UseSetting("Sandtable:Database", database ?? scratch?.ConnectionString ?? Path.Combine(folder, "online.db"));
            b.UseSetting("Sandtable:SeedCount", "0");
            b.UseSetting("Sandtable:PasswordIterations", "1000");
            b.UseSetting("Sandtable:LoginPermits", "10000");
            b.UseSetting("Sandtable:SearchPermits", "10000");
            // Applied after the defaults, so a test's value for the same key replaces them;
            // passing "Sandtable:SeedCount" as "20" overrides the "0" above.
            foreach ((string key, string value) in settings ?? new Dictionary<string, string>())
                b.UseSetting(key, value);
            b.ConfigureServices(s => s.Replace(ServiceDescriptor.Singleton<TimeProvider>(clock)));
            if (logs != null)
                b.ConfigureLogging(l => l.AddProvider(logs));
        });
        return new TestServer(factory, scratch, folder, clock);
    }

    /// <summary>A new account's session token.</summary>
    public async Task<string> SignUpAsync(string userName, string password = "password-1")
    {
        // The JSON property names are taken from the variable names, so renaming these parameters
        // changes the request body.
        HttpResponseMessage created = await Client.PostAsJsonAsync("/v1/accounts", new { userName, password });
        Assert.Equal(HttpStatusCode.Created, created.StatusCode);
        return await SignInAsync(userName, password);
    }

    public async Task<string> SignInAsync(string userName, string password = "password-1")
    {
        HttpResponseMessage session = await Client.PostAsJsonAsync("/v1/sessions", new { userName, password });
        Assert.Equal(HttpStatusCode.OK, session.StatusCode);
        return (await Json(session)).GetProperty("token").GetString()!;
    }

    /// <summary>
    /// A null token sends the request with no Authorization header. The status is not checked here,
    /// so callers that expect success must assert it.
    /// </summary>
    public Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string? token, object? body = null)
    {
        var request = new HttpRequestMessage(method, path);
        if (token != null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        // An HttpContent body goes out unchanged, which lets a test send something other than
        // valid JSON; any other object is serialized.
        if (body != null)
            request.Content = body as HttpContent ?? JsonContent.Create(body);
        return Client.SendAsync(request);
    }

    public async Task PutDataAsync(string token, object data)
    {
        HttpResponseMessage put = await SendAsync(HttpMethod.Put, "/v1/me/data", token, new { data });
        Assert.Equal(HttpStatusCode.OK, put.StatusCode);
    }

    public async Task<Dictionary<string, string>> MyDataAsync(string token)
    {
        HttpResponseMessage me = await SendAsync(HttpMethod.Get, "/v1/me", token);
        Assert.Equal(HttpStatusCode.OK, me.StatusCode);
        // Expects each custom value to be a JSON string; a number or an object there makes
        // Deserialize throw.
        return (await Json(me)).GetProperty("customData").Deserialize<Dictionary<string, string>>()!;
    }

    /// <summary>The custom data of every account a search returned.</summary>
    public async Task<List<Dictionary<string, string>>> SearchAsync(string token, int count, params (string Key, string Op, string Value)[] criteria)
    {
        // System.Text.Json leaves out the fields of a tuple by default, so each criterion is
        // copied into an anonymous object with named properties.
        HttpResponseMessage found = await SendAsync(HttpMethod.Post, "/v1/search", token,
            new { criteria = criteria.Select(c => new { key = c.Key, op = c.Op, value = c.Value }).ToArray(), count });
        Assert.Equal(HttpStatusCode.OK, found.StatusCode);
        return (await Json(found)).GetProperty("users").EnumerateArray()
            .Select(u => u.GetProperty("customData").Deserialize<Dictionary<string, string>>()!).ToList();
    }

    /// <summary>
    /// The returned element reads from its JsonDocument, so disposing the document here would break
    /// callers.
    /// </summary>
    public static async Task<JsonElement> Json(HttpResponseMessage response) =>
        JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;

    /// <summary>A refusal must come as a problem document with the right status.</summary>
    public static async Task AssertProblem(HttpResponseMessage response, HttpStatusCode status)
    {
        Assert.Equal(status, response.StatusCode);
        Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
        // The body repeats the HTTP status as a number, so a 404 response must also carry
        // "status": 404.
        Assert.Equal((int)status, (await Json(response)).GetProperty("status").GetInt32());
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        // The server stops before the database is dropped and the folder deleted, since a
        // connection or file it still held could block either.
        await m_factory.DisposeAsync();
        if (m_scratch != null)
            await m_scratch.DisposeAsync();
        // A file that is still in use must not fail a test that has passed, so the temporary
        // folder is then left in place.
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
