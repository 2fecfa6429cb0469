/*
 * Exercises what an operator sees of the server: health and readiness, request logs, metrics,
 * settings and the command line. The endpoint tests start a TestServer and talk HTTP to it; where
 * the test needs more, it reaches into the server's services or passes a LogLines collector. The
 * settings tests skip the server and call ServerSettings.FromConfiguration on an in-memory
 * configuration. The command-line tests run ServerCli in a fresh temporary folder and judge it by
 * exit code, output and what is left on disk. No state is shared between tests, so they can run in
 * any order.
 */
using System.Net;
using System.Net.Http.Json;
using Dapper;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Sandtable.Server.Tests;

public sealed class OperationsTests
{
    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task Readiness_turns_503_as_soon_as_the_server_stops_while_requests_still_answer(Store store)
    {
        await using var server = await TestServer.StartAsync(store);
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/healthz")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/readyz")).StatusCode);

        // Only the readiness service is told of the stop. The host itself keeps running, so the
        // requests below still get an answer and show the state between the stop signal and the
        // end of the process.
        await server.Services.GetRequiredService<Readiness>().StoppingAsync(CancellationToken.None);

        HttpResponseMessage ready = await server.Client.GetAsync("/readyz");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, ready.StatusCode);
        Assert.Equal("stopping", (await TestServer.Json(ready)).GetProperty("reason").GetString());
        // Liveness must not follow readiness: a failing health check here could get a draining
        // process restarted before its last requests are done.
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/healthz")).StatusCode);
        // Draining: what still arrives is served.
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/v1/ping")).StatusCode);
    }

    [SkippableFact]
    public async Task Readiness_is_503_while_the_database_refuses_connections_and_200_when_it_is_back()
    {
        // PostgreSQL only, because the test has to shut the database from a second connection
        // while the server keeps running.
        await using var server = await TestServer.StartAsync(Store.Postgres);
        // The name comes from the connection string the server runs with, so the ALTER below hits
        // this test's own database.
        string name = new NpgsqlConnectionStringBuilder(server.Services.GetRequiredService<ServerSettings>().Database).Database!;
        // This connection goes to the database named in the base connection string, not to the
        // scratch one. PostgreSQL refuses to disallow connections to the database one is connected
        // to, and the terminate below would cut this session too.
        await using var admin = new NpgsqlConnection(Postgres.ConnectionString);
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/readyz")).StatusCode);
        try
        {
            // The name is the scratch database's own (hex), never outside input.
            await admin.ExecuteAsync($"ALTER DATABASE {name} ALLOW_CONNECTIONS false");
            // ALLOW_CONNECTIONS false refuses new connections only; a pooled one that is already
            // open would go on answering and keep /readyz at 200. Cutting them after the ALTER
            // leaves no gap in which the pool could reconnect.
            await admin.ExecuteAsync("SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = @name", new { name });
            // Two probes, because they can fail in different ways: the first may pick up a pooled
            // connection that was just cut, the next has to open a new one and is refused. Both
            // must end in the same 503 and reason.
            for (int i = 0; i < 2; i++)
            {
                HttpResponseMessage down = await server.Client.GetAsync("/readyz");
                Assert.Equal(HttpStatusCode.ServiceUnavailable, down.StatusCode);
                Assert.Equal("the store does not answer", (await TestServer.Json(down)).GetProperty("reason").GetString());
            }
            Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/healthz")).StatusCode);
        }
        finally
        {
            // Runs even when an assertion above fails, so the database is reachable again by the
            // time the server is disposed.
            await admin.ExecuteAsync($"ALTER DATABASE {name} ALLOW_CONNECTIONS true");
        }
        // The same running server must recover by itself, with no restart in between.
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/readyz")).StatusCode);
    }

    [Fact]
    public async Task Each_request_logs_its_route_template_and_status_but_no_token_password_or_value()
    {
        var logs = new LogLines();
        await using var server = await TestServer.StartAsync(Store.Sqlite, logs: logs);
        string token = await server.SignUpAsync("lang", "secret-password-77");
        await server.PutDataAsync(token, new Dictionary<string, string> { ["coin"] = "sekrit-coin-value" });
        // The route matches but there is no such score, so the 404 is logged under the template,
        // and the profile id from the path must stay out of the log.
        await server.Client.GetAsync("/v1/leaderboards/1/scores/0123abcd");
        // Matches no route, so the log has no template to show and writes (none) rather than the
        // path asked for.
        await server.Client.GetAsync("/nowhere");

        var requests = logs.Lines.Where(l => l.Category == "Sandtable.Server.Requests").Select(l => l.Text).ToList();
        // The prefix ends in a space, so the status is compared as a whole field while whatever
        // follows it on the line stays free to change.
        Assert.Contains(requests, l => l.StartsWith("POST /v1/accounts 201 ", StringComparison.Ordinal));
        Assert.Contains(requests, l => l.StartsWith("PUT /v1/me/data 200 ", StringComparison.Ordinal));
        Assert.Contains(requests, l => l.StartsWith("GET /v1/leaderboards/{id}/scores/{profileId} 404 ", StringComparison.Ordinal));
        Assert.Contains(requests, l => l.StartsWith("GET (none) 404 ", StringComparison.Ordinal));
        // Joins the lines of every category, not just the request log, so a secret written by
        // another logger fails the test as well.
        string all = string.Join('\n', logs.Lines.Select(l => l.Text));
        Assert.DoesNotContain(token, all);
        Assert.DoesNotContain("secret-password-77", all);
        Assert.DoesNotContain("sekrit-coin-value", all);
        Assert.DoesNotContain("0123abcd", all);
    }

    [Fact]
    public async Task Metrics_are_scraped_only_when_switched_on_and_count_requests_by_route_and_refusals()
    {
        // No metrics setting is given here, so the 404 pins the default. This server is disposed
        // before the next one starts.
        await using (var off = await TestServer.StartAsync(Store.Sqlite))
            Assert.Equal(HttpStatusCode.NotFound, (await off.Client.GetAsync("/metrics")).StatusCode);

        await using var server = await TestServer.StartAsync(Store.Sqlite, new Dictionary<string, string>
        {
            ["Sandtable:Metrics"] = "true",
            ["Sandtable:MetricsPath"] = "/ops/metrics",
            ["Sandtable:LoginPermits"] = "1",
        });
        await server.Client.GetAsync("/v1/ping");
        // With one login permit the first attempt is let through to fail on its password and the
        // second is refused with 429. The status and policy patterns below both depend on that
        // refusal.
        for (int i = 0; i < 2; i++)
            await server.Client.PostAsJsonAsync("/v1/sessions", new { userName = "nobody", password = "wrong-password" });
        HttpResponseMessage scrape = await server.Client.GetAsync("/ops/metrics");
        Assert.Equal(HttpStatusCode.OK, scrape.StatusCode);
        string text = await scrape.Content.ReadAsStringAsync();
        // In these patterns [_a-z]* leaves room for suffixes added to the metric name, and [^}]*
        // keeps the label inside one sample's braces wherever it stands among the labels.
        Assert.Matches("sandtable_server_requests[_a-z]*\\{[^}]*route=\"/v1/ping\"", text);
        Assert.Matches("sandtable_server_requests[_a-z]*\\{[^}]*status=\"429\"", text);
        Assert.Matches("sandtable_server_ratelimit_refusals[_a-z]*\\{[^}]*policy=\"login\"", text);
        Assert.Matches("sandtable_server_request_duration[_a-z]*", text);
        Assert.Matches("sandtable_server_db_duration[_a-z]*\\{[^}]*op=\"write\"", text);
    }

    [Theory]
    [InlineData("LoginPermits", "zero")]
    [InlineData("LoginPermits", "0")]
    [InlineData("TokenLifetimeSeconds", "-5")]
    [InlineData("KnownProxies", "10.0.0.1, balancer")]
    [InlineData("KnownNetworks", "10.0.0.0/40")]
    [InlineData("Metrics", "yes")]
    [InlineData("MetricsPath", "metrics")]
    [InlineData("IdentityKey", "c2hvcnQ=")]
    public void A_bad_setting_is_refused_with_its_name(string key, string value)
    {
        // The order of the entries matters: the tested key is written last, so in the Metrics row
        // "yes" replaces the null set just above it. The MetricsPath row switches metrics on, so
        // that the path is in use when it is checked.
        var config = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Sandtable:DataDir"] = Path.GetTempPath(),
            ["Sandtable:Metrics"] = key == "MetricsPath" ? "true" : null,
            ["Sandtable:" + key] = value,
        }).Build();
        var e = Assert.Throws<SettingException>(() => ServerSettings.FromConfiguration(config));
        // The exception must carry the full key with its section, both as a property and in the
        // text an operator reads.
        Assert.Equal("Sandtable:" + key, e.Key);
        Assert.Contains("Sandtable:" + key, e.Message);
    }

    [Fact]
    public void Proxies_and_networks_are_read_as_lists()
    {
        var config = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Sandtable:DataDir"] = Path.GetTempPath(),
            ["Sandtable:KnownProxies"] = " 10.0.0.5,::1 ",
            ["Sandtable:KnownNetworks"] = "192.168.0.0/16",
        }).Build();
        ServerSettings settings = ServerSettings.FromConfiguration(config);
        Assert.Equal(new[] { IPAddress.Parse("10.0.0.5"), IPAddress.IPv6Loopback }, settings.KnownProxies);
        // Assert.Single returns the one element it found, so this checks the count and the value
        // together.
        Assert.Equal(System.Net.IPNetwork.Parse("192.168.0.0/16"), Assert.Single(settings.KnownNetworks));
    }

    [Fact]
    public async Task Help_prints_the_commands_and_touches_no_folder()
    {
        // The folder starts empty and is the command's working folder, so anything the command
        // creates there shows up in the listing.
        string work = Directory.CreateTempSubdirectory("sandtable-cli-").FullName;
        try
        {
            ServerCli.Outcome help = await ServerCli.RunAsync(work, null, "--help");
            Assert.Equal(0, help.ExitCode);
            foreach (string command in new[] { "serve", "seed", "migrate", "backup", "ban", "unban", "--version" })
                Assert.Contains(command, help.Output);
            Assert.Empty(Directory.EnumerateFileSystemEntries(work));

            ServerCli.Outcome version = await ServerCli.RunAsync(work, null, "--version");
            Assert.Equal(0, version.ExitCode);
            // Only the start is pinned, digits, a dot and digits, so a new version number does not
            // break the test.
            Assert.Matches("^[0-9]+\\.[0-9]+", version.Output);
            Assert.Empty(Directory.EnumerateFileSystemEntries(work));
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    [Theory]
    [InlineData("bakup", "--to", "copy.db")]
    [InlineData("serve", "now")]
    [InlineData("--urls", "http://127.0.0.1:0", "extra", "words")]
    public async Task A_mistyped_command_is_refused_instead_of_starting_a_server(params string[] args)
    {
        string work = Directory.CreateTempSubdirectory("sandtable-cli-").FullName;
        try
        {
            ServerCli.Outcome run = await ServerCli.RunAsync(work, null, args);
            // Exit code 2 marks a refused command line. The folder check below adds that nothing
            // was created before the refusal.
            Assert.Equal(2, run.ExitCode);
            Assert.Contains("See --help", run.Error);
            Assert.Empty(Directory.EnumerateFileSystemEntries(work));
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    [Theory]
    [InlineData("Sandtable__LoginPermits", "lots", "Sandtable:LoginPermits")]
    [InlineData("Sandtable__IdentityKey", "not-a-key", "Sandtable:IdentityKey")]
    [InlineData("Sandtable__KnownNetworks", "everyone", "Sandtable:KnownNetworks")]
    public async Task A_server_with_a_bad_setting_says_so_in_one_line_and_exits_2(string variable, string value, string named)
    {
        string work = Directory.CreateTempSubdirectory("sandtable-cli-").FullName;
        try
        {
            // A double underscore in an environment variable stands for the colon of a
            // configuration key, which is why the message names the setting with a colon. Port 0
            // asks for a free port, and the data folder lies inside the work folder so that one
            // delete removes both.
            ServerCli.Outcome run = await ServerCli.RunAsync(work, new Dictionary<string, string> { [variable] = value },
                "serve", "--urls", "http://127.0.0.1:0", "--data-dir", Path.Combine(work, "data"), "--seed-count", "0");
            Assert.Equal(2, run.ExitCode);
            // Blank lines and line-end characters are dropped before counting, so exactly one line
            // of text may remain; a stack trace would fail here.
            string line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            Assert.Contains(named, line);
            Assert.DoesNotContain("listening", run.Output);
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    [SkippableFact]
    public async Task A_postgres_server_without_a_shared_identity_key_warns_at_start()
    {
        var logs = new LogLines();
        await using var server = await TestServer.StartAsync(Store.Postgres, logs: logs);
        // An answered request shows the server is up before its log is searched for the warning.
        await server.Client.GetAsync("/readyz");
        Assert.Contains(logs.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("servers behind one balancer need the same key", StringComparison.Ordinal));
    }
}
