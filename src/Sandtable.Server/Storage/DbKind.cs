/*
 * Selects the SQL dialect, locking and connection handling used by Database and the stores.
 */
namespace Sandtable.Server.Storage;

internal enum DbKind
{
    Sqlite,
    Postgres,
}
