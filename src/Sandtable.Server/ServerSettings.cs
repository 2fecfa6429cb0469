using System.Net;
using Microsoft.Extensions.Options;
using Sandtable.Server.Security;

namespace Sandtable.Server;

/// <summary>Everything an operator can set, read once from the "Sandtable" configuration section, where the defaults are.</summary>
internal sealed class ServerSettings
{
    public const string Section = "Sandtable";

    /// <summary>Folder for the SQLite file and the identity key.</summary>
    public required string DataFolder { get; init; }

    /// <summary>A SQLite file path, or a PostgreSQL connection string ("Host=…").</summary>
    public required string Database { get; init; }

    /// <summary>Key that signs identity-provider assertions; kept in the data folder when not given.</summary>
    public string? IdentityKey { get; init; }

    /// <summary>Whether /idp/v1 hands out login codes (the desktop stand-in for the phone's login apps).</summary>
    public bool IdentityProvider { get; init; }

    /// <summary>Opponent accounts made when the database is created; 0 makes none.</summary>
    public int SeedCount { get; init; }

    public TimeSpan TokenLifetime { get; init; }
    public TimeSpan AssertionLifetime { get; init; }
    public int PasswordIterations { get; init; }

    public required string LatestVersion { get; init; }
    public required string DownloadUrl { get; init; }

    /// <summary>Logins and account creations per client address in a 10 s window.</summary>
    public int LoginPermits { get; init; }

    /// <summary>Searches per account (or address) in a 10 s window.</summary>
    public int SearchPermits { get; init; }

    /// <summary>Proxies (balancers) whose X-Forwarded-For names the client; nobody else may set the client address.</summary>
    public IReadOnlyList<IPAddress> KnownProxies { get; init; } = Array.Empty<IPAddress>();

    /// <summary>Networks whose members are trusted as proxies, e.g. 10.0.0.0/8.</summary>
    public IReadOnlyList<System.Net.IPNetwork> KnownNetworks { get; init; } = Array.Empty<System.Net.IPNetwork>();

    /// <summary>Where Prometheus scrapes the metrics; null serves none.</summary>
    public string? MetricsPath { get; init; }

    /// <summary>How often expired sessions, spent codes and old limit counters are removed.</summary>
    public TimeSpan SweepInterval { get; init; }

    /// <summary>How long /readyz answers 503 before the listener closes, so a balancer stops sending first.</summary>
    public TimeSpan DrainDelay { get; init; }

    public int MaxBodyBytes { get; init; }
    public int MaxCustomDataChars { get; init; }
    public int MaxCustomDataKeys { get; init; }

    public static string DefaultDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Sandtable.Server");

    public static ServerSettings FromConfiguration(IConfiguration configuration)
    {
        IConfigurationSection s = configuration.GetSection(Section);
        string dataFolder = NonEmpty(s["DataDir"]) ?? DefaultDataFolder();
        string database = NonEmpty(s["Database"]) ?? NonEmpty(Environment.GetEnvironmentVariable("SANDTABLE_DB")) ?? Path.Combine(dataFolder, "online.db");
        var settings = new ServerSettings
        {
            DataFolder = dataFolder,
            Database = database,
            IdentityKey = NonEmpty(s["IdentityKey"]),
            IdentityProvider = !string.Equals(NonEmpty(s["IdentityProvider"]), "false", StringComparison.OrdinalIgnoreCase),
            SeedCount = Int(s, "SeedCount", 2000, 0, 10_000_000),
            TokenLifetime = TimeSpan.FromSeconds(Int(s, "TokenLifetimeSeconds", 7 * 24 * 3600, 1, int.MaxValue)),
            AssertionLifetime = TimeSpan.FromSeconds(Int(s, "AssertionLifetimeSeconds", 300, 1, 24 * 3600)),
            PasswordIterations = Int(s, "PasswordIterations", PasswordHasher.DefaultIterations, PasswordHasher.MinIterations, 10_000_000),
            LatestVersion = NonEmpty(s["LatestVersion"]) ?? "1.0.1",
            DownloadUrl = NonEmpty(s["DownloadUrl"]) ?? "https://sandtable.example/download",
            LoginPermits = Int(s, "LoginPermits", 20, 1, int.MaxValue),
            SearchPermits = Int(s, "SearchPermits", 30, 1, int.MaxValue),
            KnownProxies = List(s, "KnownProxies", static (string text, out IPAddress a) => IPAddress.TryParse(text, out a!), "IP addresses"),
            KnownNetworks = List(s, "KnownNetworks", static (string text, out System.Net.IPNetwork n) => System.Net.IPNetwork.TryParse(text, out n), "networks such as 10.0.0.0/8"),
            MetricsPath = Metrics(s),
            SweepInterval = TimeSpan.FromSeconds(Int(s, "SweepSeconds", 300, 1, 24 * 3600)),
            DrainDelay = TimeSpan.FromSeconds(Int(s, "DrainSeconds", 0, 0, 300)),
            MaxBodyBytes = Int(s, "MaxBodyBytes", 64 * 1024, 1024, 16 * 1024 * 1024),
            MaxCustomDataChars = Int(s, "MaxCustomDataChars", 32 * 1024, 256, 16 * 1024 * 1024),
            MaxCustomDataKeys = Int(s, "MaxCustomDataKeys", 64, 1, 4096),
        };
        if (settings.IdentityKey != null)
            Security.IdentityKey.Check(settings.IdentityKey);
        return settings;
    }

    /// <summary>"Metrics" switches the scrape path on ("true" serves /metrics); "MetricsPath" moves it.</summary>
    private static string? Metrics(IConfigurationSection s)
    {
        string? on = NonEmpty(s["Metrics"]);
        if (on == null || on.Equals("false", StringComparison.OrdinalIgnoreCase))
            return null;
        if (!on.Equals("true", StringComparison.OrdinalIgnoreCase))
            throw new SettingException("Metrics", $"Setting {Section}:Metrics must be true or false, not '{on}'.");
        string path = NonEmpty(s["MetricsPath"]) ?? "/metrics";
        if (!path.StartsWith('/') || path.Length < 2 || !path.Skip(1).All(static ch => char.IsAsciiLetterOrDigit(ch) || ch is '/' or '-' or '_' or '.'))
            throw new SettingException("MetricsPath", $"Setting {Section}:MetricsPath must be a path such as /metrics, not '{path}'.");
        return path;
    }

    private delegate bool Parser<T>(string text, out T value);

    private static IReadOnlyList<T> List<T>(IConfigurationSection s, string key, Parser<T> parse, string what)
    {
        var result = new List<T>();
        foreach (string text in (s[key] ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            result.Add(parse(text, out T value) ? value : throw new SettingException(key, $"Setting {Section}:{key} must list {what}, separated by commas; '{text}' is not one."));
        return result;
    }

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value.Trim();

    private static int Int(IConfigurationSection s, string key, int fallback, int min, int max)
    {
        string? text = s[key];
        if (string.IsNullOrWhiteSpace(text))
            return fallback;
        if (!int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int value) || value < min || value > max)
            throw new SettingException(key, $"Setting {Section}:{key} must be a whole number from {min} to {max}, not '{text}'.");
        return value;
    }
}

/// <summary>A setting an operator gave that the server cannot run with; the message names it.</summary>
internal sealed class SettingException(string key, string message) : Exception(message)
{
    public string Key { get; } = ServerSettings.Section + ":" + key;
}

/// <summary>Reads the settings once, when the host validates its options at start.</summary>
internal sealed class ServerSettingsFactory(IConfiguration configuration) : IOptionsFactory<ServerSettings>
{
    public ServerSettings Create(string name) => ServerSettings.FromConfiguration(configuration);
}
