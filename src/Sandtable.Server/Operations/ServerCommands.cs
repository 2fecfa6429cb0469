/*
 * Turns the command line into one of two paths. Serving rewrites the parsed switches as
 * configuration arguments and runs the web host until it stops. The other commands hand a piece of
 * work to WithStoreAsync, which reads the settings, opens the database, migrates it unless told
 * not to, runs the work and maps exceptions to an exit code. The exception type decides that code:
 * a SettingException gives 2, a CommandFailure or a listed store or file error gives 1. A
 * command's work therefore reports trouble by throwing and prints only its result.
 */
using System.CommandLine;
using System.Data.Common;
using System.Diagnostics;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Sandtable.Server.Api;
using Sandtable.Server.Seeding;
using Sandtable.Server.Storage;

namespace Sandtable.Server;

/// <summary>
/// The server's command line: serve (the default), seed, migrate, backup, ban and unban. Exit codes:
/// 0 done, 1 the work failed (the reason is printed), 2 a bad command line or setting.
/// Nothing is opened before the command line parsed, so --help and --version touch no file.
/// </summary>
internal static class ServerCommands
{
    public const int Failed = 1;
    public const int BadUsage = 2;

    public static async Task<int> RunAsync(string[] args)
    {
        var root = new RootCommand("Sandtable online server: accounts, cloud copies, search and leaderboards over HTTP. With no command it serves.");
        // This Store and the two options below are shared by root and serve, so one action can
        // read them whichever way the server was asked for.
        Store store = new();
        var urls = new Option<string?>("--urls") { Description = "Where to listen, e.g. http://0.0.0.0:5080 (default http://127.0.0.1:5080)" };
        var seedCount = new Option<int?>("--seed-count") { Description = "Opponent accounts made when the database is created (default 2000)" };
        Command serve = ServeCommand("serve", "Run the server (the default command).", store, urls, seedCount);
        root.Subcommands.Add(serve);
        // Serving is also what a bare command line does, as it always has.
        Configure(root, store, urls, seedCount);
        root.Subcommands.Add(SeedCommand());
        root.Subcommands.Add(MigrateCommand());
        root.Subcommands.Add(BackupCommand());
        root.Subcommands.Add(BanCommand("ban", banned: true, "Ban an account by profile id: it cannot sign in and leaves search and the boards."));
        root.Subcommands.Add(BanCommand("unban", banned: false, "Lift a ban: the account's custom data and scores come back as they were."));

        ParseResult parsed = root.Parse(args);
        // Parse errors are handled here, not left to InvokeAsync, so that they end with BadUsage.
        if (parsed.Errors.Count > 0)
        {
            foreach (var error in parsed.Errors)
                Console.Error.WriteLine(error.Message);
            Console.Error.WriteLine("See --help for the commands and their switches.");
            return BadUsage;
        }
        // Runs the action of the command that matched and passes its result on as the exit code.
        return await parsed.InvokeAsync();
    }

    /// <summary>The switches every command that opens the store takes.</summary>
    private sealed class Store
    {
        /// <summary>
        /// The option objects are also the keys for reading values back, so the Store given to
        /// WithStoreAsync must be the one that was added to that command.
        /// </summary>
        public readonly Option<string?> Database = new("--database") { Description = "A SQLite file path, or a PostgreSQL connection string (\"Host=…\"); else SANDTABLE_DB, else online.db in the data folder" };
        public readonly Option<string?> DataDir = new("--data-dir") { Description = "Folder for the SQLite file and the identity key (default: the local application data folder + Sandtable.Server)" };

        public void AddTo(Command command)
        {
            command.Options.Add(Database);
            command.Options.Add(DataDir);
        }

        public Dictionary<string, string?> Switches(ParseResult parsed)
        {
            // Holds only the switches that were given. A missing one leaves no key, so the
            // environment or appsettings.json still decides; a null entry here would hide their
            // values.
            var config = new Dictionary<string, string?>();
            if (parsed.GetValue(Database) is { } database)
                config["Sandtable:Database"] = database;
            if (parsed.GetValue(DataDir) is { } folder)
                config["Sandtable:DataDir"] = folder;
            return config;
        }
    }

    private static Command ServeCommand(string name, string description, Store store, Option<string?> urls, Option<int?> seedCount)
    {
        var command = new Command(name, description);
        Configure(command, store, urls, seedCount);
        return command;
    }

    /// <summary>
    /// Root and serve both pass through here, which keeps their switches and their action the same.
    /// </summary>
    private static void Configure(Command command, Store store, Option<string?> urls, Option<int?> seedCount)
    {
        store.AddTo(command);
        command.Options.Add(urls);
        command.Options.Add(seedCount);
        // Other switches (--environment, --Sandtable:LoginPermits=…) go to ASP.NET Core's configuration as they are.
        command.TreatUnmatchedTokensAsErrors = false;
        command.SetAction((parsed, ct) =>
        {
            if (StrayWord(parsed.UnmatchedTokens) is { } stray)
            {
                // A mistyped command ("bakup") must not start a server instead.
                Console.Error.WriteLine($"Unknown command or stray word '{stray}'. See --help for the commands and their switches.");
                return Task.FromResult(BadUsage);
            }
            // Each switch is rewritten in the form the configuration reads, so --database a.db
            // becomes --Sandtable:Database=a.db. The split is at the first equals sign, so a
            // connection string keeps its own.
            var hostArgs = new List<string>();
            foreach ((string key, string? value) in store.Switches(parsed))
                hostArgs.Add($"--{key}={value}");
            if (parsed.GetValue(seedCount) is int count)
                hostArgs.Add($"--Sandtable:SeedCount={count}");
            if (parsed.GetValue(urls) is { } listen)
                hostArgs.Add($"--urls={listen}");
            // These go last because the last of two equal keys wins: --seed-count 10
            // --Sandtable:SeedCount=20 serves with 20.
            hostArgs.AddRange(parsed.UnmatchedTokens);
            return ServeAsync(hostArgs.ToArray());
        });
    }

    /// <summary>A word that is neither a switch nor the value of the switch before it.</summary>
    private static string? StrayWord(IReadOnlyList<string> tokens)
    {
        // True only directly after a switch that carries no value of its own. For --environment
        // Staging bakup, the switch sets it, Staging uses it up, and bakup is returned as stray.
        bool valueMayFollow = false;
        foreach (string token in tokens)
        {
            if (token.StartsWith('-'))
            {
                // A switch written with an equals sign already has its value, so in
                // --environment=Staging bakup the next word is stray at once.
                valueMayFollow = !token.Contains('=', StringComparison.Ordinal);
                continue;
            }
            if (!valueMayFollow)
                return token;
            valueMayFollow = false;
        }
        return null;
    }

    private static async Task<int> ServeAsync(string[] args)
    {
        try
        {
            var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args });
            // UseUrls would replace an address chosen elsewhere, so the loopback default applies
            // only when neither the configuration, which includes --urls, nor the environment
            // variable names one.
            if (builder.Configuration["urls"] == null && Environment.GetEnvironmentVariable("ASPNETCORE_URLS") == null)
                builder.WebHost.UseUrls("http://127.0.0.1:5080");
            ServerApp.ConfigureServices(builder);
            await using WebApplication app = builder.Build();
            ServerApp.MapRoutes(app);
            // Registered before RunAsync, since that call does not return until the server has
            // stopped.
            app.Lifetime.ApplicationStarted.Register(() =>
            {
                // The actual address (also when port 0 let the system pick one), for operators and for tests that start us.
                foreach (string address in app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? Array.Empty<string>())
                    Console.WriteLine($"Sandtable server listening on {address}");
            });
            await app.RunAsync();
            return 0;
        }
        catch (Exception e) when (SettingOf(e) is { } setting)
        {
            // This handler has to come before the general one: a bad setting may arrive wrapped
            // in, say, an InvalidOperationException, which the next filter would report as Failed
            // instead of BadUsage.
            Console.Error.WriteLine($"Sandtable server: {setting.Message}");
            return BadUsage;
        }
        catch (Exception e) when (e is InvalidOperationException or DbException or IOException or UnauthorizedAccessException)
        {
            // A store that cannot be opened or migrated stops the server with the reason, and is left as it was.
            Console.Error.WriteLine($"Sandtable server could not start: {e.Message}");
            return Failed;
        }
    }

    private static Command SeedCommand()
    {
        var command = new Command("seed", "Fill the store with opponent accounts (idempotent: a second run adds only what is missing).");
        var store = new Store();
        store.AddTo(command);
        var count = new Option<int>("--count") { Description = "How many opponent accounts the store should hold", Required = true };
        command.Options.Add(count);
        command.SetAction((parsed, ct) => WithStoreAsync(store, parsed, "Seeding failed, nothing was added", async (db, _) =>
        {
            int n = parsed.GetValue(count);
            // A SettingException, not a CommandFailure, because a wrong argument should exit with
            // 2.
            if (n < 0)
                throw new SettingException("SeedCount", "--count must be 0 or more.");
            // Started after WithStoreAsync has opened and migrated the store, so the printed time
            // covers seeding alone.
            var started = Stopwatch.StartNew();
            int added = await Seeder.SeedAsync(db, n, TimeProvider.System, ct);
            // The count is a target for the whole store, not a number to add: with --count 500 and
            // 120 added, it reports that 380 were there.
            Console.WriteLine($"Seeded {added} new opponent accounts ({n - added} were there) into {db.Description} in {started.Elapsed.TotalSeconds:F1} s");
        }, ct));
        return command;
    }

    private static Command MigrateCommand()
    {
        var command = new Command("migrate", "Bring the store's schema up to date and stop (servers also do it as they start).");
        var store = new Store();
        store.AddTo(command);
        // The migration itself is done by WithStoreAsync, whose migrate parameter defaults to
        // true; this work only reports. If the migration throws, the line is not printed.
        command.SetAction((parsed, ct) => WithStoreAsync(store, parsed, "Migration failed, the store is at the version it had", (db, _) =>
        {
            Console.WriteLine($"{db.Description} is at schema version {Migrations.LatestVersion}");
            return Task.CompletedTask;
        }, ct));
        return command;
    }

    private static Command BackupCommand()
    {
        var command = new Command("backup", "Copy a SQLite store consistently while servers run on it (PostgreSQL: use pg_dump).");
        var store = new Store();
        store.AddTo(command);
        var to = new Option<string>("--to") { Description = "The new backup file (an existing file is never overwritten)", Required = true };
        command.Options.Add(to);
        // A backup reads the store as it is: no migration first.
        command.SetAction((parsed, ct) => WithStoreAsync(store, parsed, "Backup failed", async (db, settings) =>
        {
            // The value cannot be missing here, as --to is required and its absence is a parse
            // error that ends RunAsync earlier.
            BackupResult result = await Backup.CopyAsync(db, parsed.GetValue(to)!, ct);
            Console.WriteLine($"Backed up {result.Accounts} accounts (schema version {result.SchemaVersion}, {result.Bytes} bytes) to {result.Path}");
            // The copy holds the database alone, while a key kept in the data folder is a separate
            // file.
            Console.WriteLine($"Keep {Security.IdentityKey.FileName} from {settings.DataFolder} with it: outside logins need that key.");
        }, ct, migrate: false));
        return command;
    }

    /// <summary>
    /// Builds both ban and unban: the flag goes to SetBannedAsync and picks the wording, and the
    /// name also opens the failure message.
    /// </summary>
    private static Command BanCommand(string name, bool banned, string description)
    {
        var command = new Command(name, description);
        var store = new Store();
        store.AddTo(command);
        var profileId = new Argument<string>("profile-id") { Description = "The account's profile id, as the logs and the API show it" };
        command.Arguments.Add(profileId);
        command.SetAction((parsed, ct) => WithStoreAsync(store, parsed, $"{name} failed, the account is as it was", async (db, _) =>
        {
            string id = parsed.GetValue(profileId)!;
            // A malformed id exits with 2 before any account is looked up; a well-formed id
            // without an account exits with 1 below.
            if (!Rules.IsProfileId(id))
                throw new SettingException("profile-id", $"'{id}' is not a profile id.");
            BanOutcome outcome = await new AccountStore(db, TimeProvider.System).SetBannedAsync(id, banned, ct);
            if (outcome == BanOutcome.NoSuchAccount)
                throw new CommandFailure($"there is no account {id}.");
            // Repeating a command is not a failure: a second ban of the same account prints that
            // it was banned already and exits with 0.
            Console.WriteLine(outcome == BanOutcome.Changed
                ? $"Account {id} is {(banned ? "banned" : "no longer banned")}."
                : $"Account {id} was {(banned ? "banned" : "not banned")} already.");
        }, ct));
        return command;
    }

    /// <summary>Opens and migrates the store, runs the work; failures print one line.</summary>
    private static async Task<int> WithStoreAsync(Store store, ParseResult parsed, string failure, Func<Database, ServerSettings, Task> work, CancellationToken ct, bool migrate = true)
    {
        try
        {
            // Read inside the try so that a bad setting also ends as one printed line and
            // BadUsage.
            ServerSettings settings = SettingsOf(store, parsed);
            await using Database db = Database.FromSetting(settings.Database);
            // Comes before the work, so commands can count on the current schema. Backup passes
            // false and gets the store as it stands.
            if (migrate)
                await Migrations.ApplyAsync(db, ct);
            await work(db, settings);
            return 0;
        }
        catch (SettingException e)
        {
            // Caught ahead of the wider filter so that it gives 2 whatever its base class is.
            Console.Error.WriteLine($"Sandtable server: {e.Message}");
            return BadUsage;
        }
        catch (Exception e) when (e is InvalidOperationException or DbException or IOException or ArgumentException or UnauthorizedAccessException or CommandFailure)
        {
            // The failure text comes from the command and states what became of the store, so it
            // has to hold for a failed open or migration too. Exception types outside the filter,
            // cancellation among them, pass on to the caller.
            Console.Error.WriteLine($"{failure}: {e.Message}");
            return Failed;
        }
    }

    /// <summary>The same sources a served server reads: appsettings.json here, the environment, then the switches.</summary>
    private static ServerSettings SettingsOf(Store store, ParseResult parsed) =>
        ServerSettings.FromConfiguration(new ConfigurationBuilder()
            .SetBasePath(Directory.GetCurrentDirectory())
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables()
            .AddInMemoryCollection(store.Switches(parsed))
            .Build());

    /// <summary>
    /// Walks from the exception through its inner ones and returns the first SettingException, or
    /// null when there is none. ServeAsync uses it as a catch filter, so null lets the next handler
    /// try.
    /// </summary>
    private static SettingException? SettingOf(Exception? e)
    {
        for (; e != null; e = e.InnerException)
        {
            if (e is SettingException setting)
                return setting;
        }
        return null;
    }
}

/// <summary>A command that cannot do its work for a reason the operator can act on; the message says it.</summary>
internal sealed class CommandFailure(string message) : Exception(message);
