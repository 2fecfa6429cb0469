namespace Sandtable.Server;

/// <summary>How to start the server inside another process.</summary>
public sealed class EmbeddedServerOptions
{
    /// <summary>Folder for the SQLite file (online.db) and the identity key.</summary>
    public required string DataFolder { get; init; }

    /// <summary>Loopback port; 0 lets the system pick a free one.</summary>
    public int Port { get; init; }

    /// <summary>A PostgreSQL connection string or SQLite path instead of online.db in the data folder.</summary>
    public string? Database { get; init; }

    /// <summary>Opponent accounts made when the store is created.</summary>
    public int SeedCount { get; init; } = 2000;

    /// <summary>Further configuration keys ("Sandtable:LoginPermits" and the like), for benches and tests.</summary>
    internal IReadOnlyDictionary<string, string?> Settings { get; init; } = new Dictionary<string, string?>();
}
