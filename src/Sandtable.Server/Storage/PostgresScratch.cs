using Dapper;
using Npgsql;

namespace Sandtable.Server.Storage;

/// <summary>A throwaway database on a PostgreSQL server, for tests and benches: made fresh, dropped after.</summary>
internal sealed class PostgresScratch : IAsyncDisposable
{
    private readonly string m_admin;
    private readonly string m_name;

    private PostgresScratch(string admin, string name, string connectionString)
    {
        m_admin = admin;
        m_name = name;
        ConnectionString = connectionString;
    }

    public string ConnectionString { get; }

    public static async Task<PostgresScratch> CreateAsync(string adminConnectionString)
    {
        string name = "sandtable_" + Guid.NewGuid().ToString("N")[..16];
        await using (var c = new NpgsqlConnection(adminConnectionString))
        {
            // The name is ours (hex), never outside input; CREATE DATABASE takes no parameters.
            await c.ExecuteAsync($"CREATE DATABASE {name}");
        }
        var builder = new NpgsqlConnectionStringBuilder(adminConnectionString) { Database = name };
        return new PostgresScratch(adminConnectionString, name, builder.ConnectionString);
    }

    public async ValueTask DisposeAsync()
    {
        NpgsqlConnection.ClearAllPools();
        await using var c = new NpgsqlConnection(m_admin);
        await c.ExecuteAsync($"DROP DATABASE IF EXISTS {m_name} WITH (FORCE)");
    }
}
