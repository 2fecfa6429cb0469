namespace Sandtable.Server.Tests;

/// <summary>The PostgreSQL server the tests may use: SANDTABLE_TEST_PG, set by .ci/run.</summary>
public static class Postgres
{
    public const string Variable = "SANDTABLE_TEST_PG";

    public static string? ConnectionString => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } s ? s : null;

    /// <summary>Skips a PostgreSQL case, saying why, when no server was given; in CI that is a failure instead.</summary>
    public static void SkipUnlessAvailable(Store store)
    {
        if (store != Store.Postgres || ConnectionString != null)
            return;
        if (Environment.GetEnvironmentVariable("CI") == "true")
            throw new InvalidOperationException($"CI must provide PostgreSQL in {Variable}; .ci/run starts one.");
        throw new SkipException($"PostgreSQL tests need a server: set {Variable} to a connection string (\"Host=127.0.0.1;Port=5432;Username=postgres;Database=postgres\"). .ci/run starts one.");
    }
}
