namespace Sandtable.Server.Tests;

/// <summary>Which database a test runs on; every endpoint test runs on both.</summary>
public enum Store
{
    Sqlite,
    Postgres,
}
