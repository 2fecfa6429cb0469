using System.Globalization;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Sandtable.Server;
using Sandtable.Server.Seeding;
using Sandtable.Server.Storage;

// dotnet run --project src/Sandtable.Server [-- --urls URL --database PATH|"Host=…" --data-dir DIR --seed-count N]
// dotnet run --project src/Sandtable.Server -- seed --count N [--database …] [--data-dir DIR]
if (args.Length > 0 && args[0] == "seed")
    return await SeedCommand(args[1..]);

var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = Switches(args) });
if (builder.Configuration["urls"] == null && Environment.GetEnvironmentVariable("ASPNETCORE_URLS") == null)
    builder.WebHost.UseUrls("http://127.0.0.1:5080");
ServerApp.ConfigureServices(builder);
var app = builder.Build();
ServerApp.MapRoutes(app);
app.Lifetime.ApplicationStarted.Register(() =>
{
    // The actual address (also when port 0 let the system pick one), for operators and for tests that start us.
    foreach (string address in app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? Array.Empty<string>())
        Console.WriteLine($"Sandtable server listening on {address}");
});
try
{
    await app.RunAsync();
}
catch (Exception e) when (e is InvalidOperationException or System.Data.Common.DbException or IOException or UnauthorizedAccessException)
{
    // A store that cannot be opened or migrated stops the server with the reason, and is left as it was.
    Console.Error.WriteLine($"Sandtable server could not start: {e.Message}");
    return 1;
}
return 0;

// Our switches become configuration keys; everything else (--urls, --environment) goes to ASP.NET Core as it is.
static string[] Switches(string[] args)
{
    var result = new List<string>();
    for (int i = 0; i < args.Length; i++)
    {
        string? key = args[i] switch
        {
            "--database" => "--Sandtable:Database",
            "--data-dir" => "--Sandtable:DataDir",
            "--seed-count" => "--Sandtable:SeedCount",
            _ => null,
        };
        result.Add(key ?? args[i]);
    }
    return result.ToArray();
}

static async Task<int> SeedCommand(string[] args)
{
    int count = -1;
    var config = new Dictionary<string, string?>();
    for (int i = 0; i + 1 < args.Length; i += 2)
    {
        switch (args[i])
        {
            case "--count":
                count = int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : -1;
                break;
            case "--database":
                config["Sandtable:Database"] = args[i + 1];
                break;
            case "--data-dir":
                config["Sandtable:DataDir"] = args[i + 1];
                break;
            default:
                Console.Error.WriteLine($"unknown switch '{args[i]}'");
                return 2;
        }
    }
    if (count < 0 || args.Length % 2 != 0)
    {
        Console.Error.WriteLine("usage: seed --count N [--database PATH|\"Host=…\"] [--data-dir DIR]");
        return 2;
    }
    try
    {
        ServerSettings settings = ServerSettings.FromConfiguration(new ConfigurationBuilder().AddInMemoryCollection(config).Build());
        await using Database db = Database.FromSetting(settings.Database);
        var started = System.Diagnostics.Stopwatch.StartNew();
        await Migrations.ApplyAsync(db, CancellationToken.None);
        int added = await Seeder.SeedAsync(db, count, TimeProvider.System, CancellationToken.None);
        Console.WriteLine($"Seeded {added} new opponent accounts ({count - added} were there) into {db.Description} in {started.Elapsed.TotalSeconds:F1} s");
        return 0;
    }
    catch (Exception e) when (e is InvalidOperationException or System.Data.Common.DbException or IOException or ArgumentException)
    {
        Console.Error.WriteLine($"Seeding failed, nothing was added: {e.Message}");
        return 1;
    }
}
