namespace Sandtable.Engine.Storage;

/// <summary>
/// Exclusive ownership of a data folder for the life of the process: two games saving into one
/// folder would overwrite each other's progress. The lock is the operating system's lock on an
/// open file, so it goes away with the process however that ends, and a second process that
/// finds it taken leaves the folder exactly as it was.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "sandtable.lock";

    private readonly FileStream m_file;

    private DataFolderLock(string folder, FileStream file)
    {
        Folder = folder;
        m_file = file;
    }

    /// <summary>The full path of the locked folder.</summary>
    public string Folder { get; }

    /// <summary>Creates the folder when needed and locks it; null with a reason for the player when it is unusable or taken.</summary>
    public static DataFolderLock? TryAcquire(string folder, out string? error)
    {
        error = null;
        string full;
        try
        {
            full = Path.GetFullPath(folder);
            if (File.Exists(full))
            {
                error = $"The data folder {full} is a file, not a folder.";
                return null;
            }
            PrivateFiles.CreateFolder(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"The data folder {folder} cannot be used: {e.Message}";
            return null;
        }
        string path = Path.Combine(full, FileName);
        try
        {
            var file = new FileStream(path, new FileStreamOptions
            {
                Mode = FileMode.OpenOrCreate,
                Access = FileAccess.ReadWrite,
                Share = FileShare.None,
            });
            return new DataFolderLock(full, file);
        }
        catch (IOException)
        {
            error = $"The data folder {full} is in use by another Sandtable; close that one first.";
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            error = $"The data folder {full} cannot be used: {e.Message}";
            return null;
        }
    }

    public void Dispose() => m_file.Dispose();
}
