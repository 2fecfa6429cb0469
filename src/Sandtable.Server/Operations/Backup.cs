/*
 * Writes the copy under a temporary name beside the target, checks it, and renames it only when
 * the check passes, so a half-made copy never appears under the final name. CopyAsync runs the
 * steps in a fixed order: refusals first, then the empty file, the copy, CheckAsync, the rename
 * and the cleanup. Refusals are thrown as CommandFailure. The version and account count in
 * BackupResult are read from the copy, not the live store, so they describe what was saved.
 */
using Microsoft.Data.Sqlite;
using Sandtable.Server.Storage;

namespace Sandtable.Server;

/// <summary>
/// A consistent copy of a SQLite store, taken while servers write to it: SQLite's online backup
/// reads every committed page (those still in the WAL too) under one read snapshot. Copying the
/// file by hand misses the WAL. PostgreSQL is backed up with its own tools (pg_dump).
/// </summary>
internal static class Backup
{
    public static async Task<BackupResult> CopyAsync(Database db, string target, CancellationToken ct)
    {
        if (db.Kind != DbKind.Sqlite)
            throw new CommandFailure("backup copies a SQLite store; back a PostgreSQL database up with pg_dump (see docs/operating.md).");
        if (!File.Exists(db.FilePath))
            throw new CommandFailure($"there is no store at {db.FilePath} to back up.");
        string path = Path.GetFullPath(target);
        if (File.Exists(path))
            throw new CommandFailure($"{path} exists already; give a new file name, so no backup is overwritten.");
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        string partial = path + ".partial";
        // A run that was killed can leave this file behind, and CreateNew below would then throw.
        // File.Delete does nothing when there is no such file.
        File.Delete(partial);
        try
        {
            // Made first so the copy of everyone's data is readable by its owner only.
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            new FileStream(partial, options).Dispose();
            await using (var source = (SqliteConnection)await db.OpenAsync(ct))
            await using (var copy = new SqliteConnection(ConnectionTo(partial)))
            {
                await copy.OpenAsync(ct);
                source.BackupDatabase(copy);
            }
            (string check, int version, long accounts) = await CheckAsync(partial, ct);
            if (check != "ok")
                throw new CommandFailure($"the copy failed its integrity check ({check}); the store was not changed.");
            // Without overwrite this throws if the target appeared after the check above.
            File.Move(partial, path);
            return new BackupResult(path, new FileInfo(path).Length, version, accounts);
        }
        finally
        {
            // After a successful rename nothing is left under this name and the delete does
            // nothing; after a failure it removes the unfinished copy.
            File.Delete(partial);
        }
    }

    private static async Task<(string Check, int Version, long Accounts)> CheckAsync(string file, CancellationToken ct)
    {
        await using var c = new SqliteConnection(ConnectionTo(file));
        await c.OpenAsync(ct);
        await using SqliteCommand command = c.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        // SQLite answers a single row "ok" for a sound file and otherwise rows of problems, of
        // which the scalar reads the first.
        string check = Convert.ToString(await command.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture) ?? "";
        command.CommandText = "SELECT MAX(version) FROM schema_version";
        int version = Convert.ToInt32(await command.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
        command.CommandText = "SELECT COUNT(*) FROM accounts";
        long accounts = Convert.ToInt64(await command.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
        return (check, version, accounts);
    }

    /// <summary>
    /// Pooling is off so that disposing a connection closes the file; a pooled handle would block
    /// the rename or delete on Windows. ReadWrite does not create a missing file.
    /// </summary>
    private static string ConnectionTo(string file) =>
        new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ConnectionString;
}

internal readonly record struct BackupResult(string Path, long Bytes, int SchemaVersion, long Accounts);
