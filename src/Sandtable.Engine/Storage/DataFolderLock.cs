using System.Runtime.InteropServices;

namespace Sandtable.Engine.Storage;

/// <summary>
/// Exclusive ownership of a data folder for the life of the process: two games saving into one
/// folder would overwrite each other's progress. The lock is the operating system's lock on an
/// open file, so it goes away with the process however that ends, and a second process that
/// finds it taken leaves the folder exactly as it was. Off Windows an open file can be deleted
/// under its lock, so the folder itself is locked too: deleting the lock file lets no one in.
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    public const string FileName = "sandtable.lock";

    private readonly FileStream m_file;
    private readonly int m_folderHandle;

    private DataFolderLock(string folder, FileStream file, int folderHandle)
    {
        Folder = folder;
        m_file = file;
        m_folderHandle = folderHandle;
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
            int folderHandle = LockFolder(full);
            if (folderHandle == InUse)
            {
                error = InUseMessage(full);
                return null;
            }
            try
            {
                var file = new FileStream(path, new FileStreamOptions
                {
                    Mode = FileMode.OpenOrCreate,
                    Access = FileAccess.ReadWrite,
                    Share = FileShare.None,
                });
                return new DataFolderLock(full, file, folderHandle);
            }
            catch
            {
                if (folderHandle >= 0)
                    Native.Close(folderHandle);
                throw;
            }
        }
        catch (IOException)
        {
            error = InUseMessage(full);
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            error = $"The data folder {full} cannot be used: {e.Message}";
            return null;
        }
    }

    private static string InUseMessage(string folder) => $"The data folder {folder} is in use by another Sandtable; close that one first.";

    private const int NoHandle = -1;
    private const int InUse = -2;

    /// <summary>The open, locked folder's handle; <see cref="InUse"/> when another holds it, <see cref="NoHandle"/> where folders are not locked.</summary>
    private static int LockFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
            return NoHandle; // an open file there cannot be deleted, so the file's lock holds alone
        int fd = Native.Open(folder, 0);
        if (fd < 0)
            throw new UnauthorizedAccessException($"cannot open the folder (error {Marshal.GetLastPInvokeError()})");
        const int exclusive = 2, noWait = 4;
        if (Native.Flock(fd, exclusive | noWait) == 0)
            return fd;
        int errno = Marshal.GetLastPInvokeError();
        Native.Close(fd);
        const int wouldBlock = 11, wouldBlockBsd = 35;
        if (errno is wouldBlock or wouldBlockBsd)
            return InUse;
        throw new UnauthorizedAccessException($"cannot lock the folder (error {errno})");
    }

    public void Dispose()
    {
        m_file.Dispose();
        if (m_folderHandle >= 0)
            Native.Close(m_folderHandle);
    }

    private static partial class Native
    {
        [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int Open(string path, int flags);

        [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
        public static partial int Flock(int fd, int operation);

        [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
        public static partial int Close(int fd);
    }
}
