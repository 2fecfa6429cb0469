/*
 * Runs the backup command through ServerCli against a live SQLite server and checks both the copy
 * and the command's answers. One test fills a server, copies its database under a stream of
 * uploads and starts a second server on the copy to compare accounts and leaderboard. The other
 * gives the command targets and sources it must refuse, and checks exit codes, messages and that
 * no file was changed or made. Both work in a temporary folder that holds the copies, apart from
 * the server's own folder.
 */
using System.Net;

namespace Sandtable.Server.Tests;

public sealed class BackupTests
{
    private const int Accounts = 12;

    [Fact]
    public async Task A_backup_taken_while_the_server_writes_restores_into_a_fresh_server_with_every_account()
    {
        string work = Directory.CreateTempSubdirectory("sandtable-backup-").FullName;
        // Nothing here creates the "copies" folder, so the command has to make it.
        string copy = Path.Combine(work, "copies", "online-backup.db");
        var tokens = new string[Accounts];
        List<string> board;
        await using (var server = await TestServer.StartAsync(Store.Sqlite))
        {
            for (int i = 0; i < Accounts; i++)
            {
                tokens[i] = await server.SignUpAsync("player" + i);
                await server.PutDataAsync(tokens[i], new Dictionary<string, string> { ["name"] = "Player " + i, ["coin"] = "0" });
                // The scores all differ, so no ties can blur the order: 37 leaves 1 when divided
                // by 12, so player 5 gets 100 + 185 % 12 = 105.
                Assert.Equal(HttpStatusCode.OK, (await server.SendAsync(HttpMethod.Post, "/v1/leaderboards/1/scores", tokens[i], new { value = 100 + (i * 37 % Accounts) })).StatusCode);
            }
            // Taken before the uploads begin. They touch only coin and soldiers, so the restored
            // board must equal this one whenever the copy was made.
            board = await BoardAsync(server);

            // Uploads keep landing while the backup runs (bounded: it stops when the backup is done).
            using var stop = new CancellationTokenSource();
            Task load = Task.Run(async () =>
            {
                for (int n = 1; n <= 20_000 && !stop.IsCancellationRequested; n++)
                    await server.PutDataAsync(tokens[n % Accounts], new Dictionary<string, string> { ["coin"] = n.ToString(), ["soldiers"] = new string('s', 500) });
            });
            ServerCli.Outcome backup = await ServerCli.RunAsync(work, null, "backup", "--to", copy, "--database", Path.Combine(server.Folder, "online.db"));
            // The flag is only looked at between uploads, so a running one finishes. Awaiting the
            // task then brings out any upload failure, and does so before the server is disposed.
            stop.Cancel();
            await load;
            Assert.True(backup.ExitCode == 0, backup.Error);
            Assert.Contains($"Backed up {Accounts} accounts", backup.Output);
            Assert.Contains("identity.key", backup.Output);
        }
        // A finished backup must leave no ".partial" file beside the copy.
        Assert.False(File.Exists(copy + ".partial"));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(copy));

        await using (var restored = await TestServer.StartAsync(Store.Sqlite, database: copy))
        {
            for (int i = 0; i < Accounts; i++)
            {
                Dictionary<string, string> data = await restored.MyDataAsync(await restored.SignInAsync("player" + i));
                Assert.Equal("Player " + i, data["name"]);
                // How many uploads came before the copy is down to timing, so coin can only be
                // checked for being a whole number of zero or more. The name is exact, since the
                // uploads do not send that key and leave it as it was.
                Assert.True(int.Parse(data["coin"]) >= 0);
            }
            Assert.Equal(board, await BoardAsync(restored));
        }
        Directory.Delete(work, recursive: true);
    }

    [Fact]
    public async Task A_backup_never_overwrites_a_file_and_says_why_it_cannot_run()
    {
        string work = Directory.CreateTempSubdirectory("sandtable-backup-").FullName;
        try
        {
            await using var server = await TestServer.StartAsync(Store.Sqlite);
            string database = Path.Combine(server.Folder, "online.db");
            string taken = Path.Combine(work, "taken.db");
            File.WriteAllText(taken, "an older backup");

            ServerCli.Outcome exists = await ServerCli.RunAsync(work, null, "backup", "--to", taken, "--database", database);
            Assert.Equal(1, exists.ExitCode);
            Assert.Contains("exists already", exists.Error);
            Assert.Equal("an older backup", File.ReadAllText(taken));

            // Opening a missing SQLite path can create an empty database, so the test checks that
            // neither the source nor the target has appeared.
            ServerCli.Outcome none = await ServerCli.RunAsync(work, null, "backup", "--to", Path.Combine(work, "new.db"), "--database", Path.Combine(work, "missing.db"));
            Assert.Equal(1, none.ExitCode);
            Assert.False(File.Exists(Path.Combine(work, "missing.db")));
            Assert.False(File.Exists(Path.Combine(work, "new.db")));

            // A Postgres setting must be refused with a pointer to pg_dump; the database named
            // here does not have to exist.
            ServerCli.Outcome postgres = await ServerCli.RunAsync(work, null, "backup", "--to", Path.Combine(work, "pg.db"), "--database", "Host=127.0.0.1;Port=1;Database=none");
            Assert.Equal(1, postgres.ExitCode);
            Assert.Contains("pg_dump", postgres.Error);

            // Leaving out --to is a mistake in the command line and gives 2, where a backup that
            // could not be made gives 1.
            Assert.Equal(2, (await ServerCli.RunAsync(work, null, "backup", "--database", database)).ExitCode);
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>
    /// Flattens each row to position:userName:value, such as "1:player11:111", so that two boards
    /// compare as plain lists, order included. Asking for 50 rows covers all twelve accounts.
    /// </summary>
    private static async Task<List<string>> BoardAsync(TestServer server)
    {
        var page = await TestServer.Json(await server.Client.GetAsync("/v1/leaderboards/1?from=1&to=50"));
        return page.GetProperty("entries").EnumerateArray().Select(e => $"{e.GetProperty("position")}:{e.GetProperty("userName")}:{e.GetProperty("value")}").ToList();
    }
}
