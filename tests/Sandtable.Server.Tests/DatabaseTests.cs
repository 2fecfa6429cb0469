using System.Data.Common;
using Dapper;
using Sandtable.Server.Storage;

namespace Sandtable.Server.Tests;

public sealed class DatabaseTests
{
    [Fact]
    public async Task Every_sqlite_connection_commits_with_normal_sync_also_when_the_pool_hands_it_out_again()
    {
        string folder = Directory.CreateTempSubdirectory("sandtable-db-").FullName;
        try
        {
            await using (Database db = Database.FromSetting(Path.Combine(folder, "online.db")))
            {
                // The synchronous setting belongs to a connection and is not kept in the file.
                // Disposing both at the end of a round returns them to the pool, so later rounds
                // check reused connections too.
                for (int round = 0; round < 3; round++)
                {
                    // Two at once, so the pool holds more than one native connection.
                    await using DbConnection first = await db.OpenAsync(default), second = await db.OpenAsync(default);
                    Assert.Equal(1, await first.ExecuteScalarAsync<int>("PRAGMA synchronous"));
                    Assert.Equal(1, await second.ExecuteScalarAsync<int>("PRAGMA synchronous"));
                }
            }
        }
        finally
        {
            // Pooled connections keep the file open after disposal, which would block the delete
            // on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The third row shows that an unrelated option reaches the server without switching off the
    /// default plan mode.
    /// </summary>
    [SkippableTheory]
    [InlineData("", "force_generic_plan")]
    [InlineData(";Options=-c plan_cache_mode=force_custom_plan", "force_custom_plan")]
    [InlineData(";Options=-c work_mem=8MB", "force_generic_plan")]
    public async Task Postgres_statements_are_planned_once_and_never_compiled_unless_the_operator_says_otherwise(string extra, string expected)
    {
        Postgres.SkipUnlessAvailable(Store.Postgres);
        await using Database db = Database.FromSetting(Postgres.ConnectionString + extra);
        await using DbConnection c = await db.OpenAsync(default);
        Assert.Equal(expected, await c.ExecuteScalarAsync<string>("SHOW plan_cache_mode"));
        Assert.Equal("off", await c.ExecuteScalarAsync<string>("SHOW jit"));
        if (extra.Contains("work_mem", StringComparison.Ordinal))
            Assert.Equal("8MB", await c.ExecuteScalarAsync<string>("SHOW work_mem"));
    }
}
