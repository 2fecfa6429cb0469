using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Sandtable.Server.Storage;

/// <summary>
/// Opens connections to the one store (a SQLite file or a PostgreSQL database) and holds the few
/// places where the two SQL dialects differ.
/// </summary>
internal sealed class Database : IAsyncDisposable
{
    private readonly string m_connectionString;
    private readonly NpgsqlDataSource? m_postgres;

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SQLitePCL.sqlite3, object> s_tuned = new();
    private static readonly object s_marker = new();

    // SQLite takes one writer at a time; queueing here is cheaper than its busy retry loop.
    private readonly SemaphoreSlim m_writeGate = new(1, 1);

    public DbKind Kind { get; }

    /// <summary>Where database times go (operation, ms), for the metrics; none by default.</summary>
    public Action<string, double>? Observe { get; set; }

    /// <summary>Times one database operation until disposed.</summary>
    public Timing Time(string operation) => new(this, operation, System.Diagnostics.Stopwatch.GetTimestamp());

    public readonly struct Timing(Database db, string operation, long start) : IDisposable
    {
        public void Dispose() => db.Observe?.Invoke(operation, System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    /// <summary>The SQLite file; null on PostgreSQL.</summary>
    public string? FilePath { get; private init; }

    /// <summary>What the store is, for logs: a file path or a host and database, never a password.</summary>
    public string Description { get; }

    private Database(DbKind kind, string connectionString, string description)
    {
        Kind = kind;
        m_connectionString = connectionString;
        Description = description;
        if (kind == DbKind.Postgres)
            m_postgres = NpgsqlDataSource.Create(connectionString);
    }

    /// <summary>A PostgreSQL connection string when it names a host, otherwise a SQLite file path.</summary>
    public static Database FromSetting(string setting)
    {
        if (IsPostgres(setting))
        {
            var builder = new NpgsqlConnectionStringBuilder(setting);
            // Our statements repeat with new values only: let Npgsql prepare them at their first use...
            if (!setting.Contains("Max Auto Prepare", StringComparison.OrdinalIgnoreCase) && !setting.Contains("MaxAutoPrepare", StringComparison.OrdinalIgnoreCase))
                builder.MaxAutoPrepare = 128;
            if (!setting.Contains("Auto Prepare Min Usages", StringComparison.OrdinalIgnoreCase) && !setting.Contains("AutoPrepareMinUsages", StringComparison.OrdinalIgnoreCase))
                builder.AutoPrepareMinUsages = 1;
            // ...and plan each once. PostgreSQL would otherwise plan a prepared statement afresh for its
            // first five runs on every connection, and the search's plan takes 20-30 ms to make
            // against 0.2 ms to run. Every statement of ours is an index lookup whatever its values.
            // A generic plan's cost guesses (a LIMIT it cannot see) reach the JIT threshold, and
            // compiling the search then takes over a second at 1 000 000 accounts: no JIT.
            foreach (string option in new[] { "plan_cache_mode=force_generic_plan", "jit=off" })
            {
                if (builder.Options?.Contains(option[..option.IndexOf('=')], StringComparison.Ordinal) != true)
                    builder.Options = (builder.Options + " -c " + option).Trim();
            }
            return new Database(DbKind.Postgres, builder.ConnectionString, $"PostgreSQL {builder.Host}:{builder.Port}/{builder.Database}");
        }
        string path = Path.GetFullPath(setting);
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        var sqlite = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
            ForeignKeys = true,
        };
        return new Database(DbKind.Sqlite, sqlite.ConnectionString, $"SQLite {path}") { FilePath = path };
    }

    public static bool IsPostgres(string setting) =>
        setting.Contains("Host=", StringComparison.OrdinalIgnoreCase) || setting.Contains("Server=", StringComparison.OrdinalIgnoreCase)
        || setting.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) || setting.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase);

    public async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        if (m_postgres != null)
            return await m_postgres.OpenConnectionAsync(ct);
        var connection = new SqliteConnection(m_connectionString);
        await connection.OpenAsync(ct);
        // In WAL mode NORMAL commits survive a crash or kill of the process (the kill test holds us
        // to it) without an fsync per commit; only an OS crash or power cut can take the last ones.
        // The setting stays with the native connection, which the pool hands out again and again:
        // set it once per native connection, not on every open.
        if (connection.Handle is { } handle && s_tuned.TryAdd(handle, s_marker))
        {
            using SqliteCommand pragma = connection.CreateCommand();
            pragma.CommandText = "PRAGMA synchronous = NORMAL";
            pragma.ExecuteNonQuery();
        }
        return connection;
    }

    /// <summary>
    /// Runs one write transaction; it commits only when the work returns. On PostgreSQL a transaction
    /// chosen as a deadlock victim or failing serialisation is run again from the start, a few times.
    /// </summary>
    public async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct)
    {
        using Timing timing = Time("write");
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                return await WriteOnceAsync(work, ct);
            }
            catch (PostgresException e) when (attempt < 4 && e.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure)
            {
                await Task.Delay(Random.Shared.Next(5, 25) * attempt, ct);
            }
        }
    }

    private async Task<T> WriteOnceAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct)
    {
        bool gated = Kind == DbKind.Sqlite;
        if (gated)
            await m_writeGate.WaitAsync(ct);
        try
        {
            await using DbConnection connection = await OpenAsync(ct);
            // SQLite: BEGIN IMMEDIATE, so a transaction never has to upgrade its lock half-way.
            await using DbTransaction transaction = Kind == DbKind.Postgres
                ? await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted, ct)
                : await connection.BeginTransactionAsync(ct);
            T result = await work(connection, transaction);
            await transaction.CommitAsync(ct);
            return result;
        }
        finally
        {
            if (gated)
                m_writeGate.Release();
        }
    }

    /// <summary>A text column compared by code point in both stores (PostgreSQL would use the locale).</summary>
    public string Text(string column) => Kind == DbKind.Postgres ? column + " COLLATE \"C\"" : column;

    /// <summary>"column is one of the array parameter": Dapper spreads the list for SQLite; PostgreSQL takes the array whole.</summary>
    public string IsAnyOf(string column, string parameter) =>
        Kind == DbKind.Postgres ? $"{column} = ANY(@{parameter})" : $"{column} IN @{parameter}";

    public async ValueTask DisposeAsync()
    {
        if (m_postgres != null)
            await m_postgres.DisposeAsync();
        else
            SqliteConnection.ClearPool(new SqliteConnection(m_connectionString));
        m_writeGate.Dispose();
    }
}
