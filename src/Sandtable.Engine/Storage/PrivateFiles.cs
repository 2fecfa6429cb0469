namespace Sandtable.Engine.Storage;

// One source for the game and the server, which both compile this file: public in the engine
// (PrivateFiles.Engine.cs says so), internal in the server.

/// <summary>
/// Folders and files only their owner can read: folders 0700, files 0600. New ones are made that
/// way; <see cref="Tighten"/> takes group and other rights off what is already there. Links are
/// never followed. Nothing to do on Windows, where the profile folders are private already.
/// </summary>
static partial class PrivateFiles
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private const UnixFileMode GroupAndOther =
        UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute
        | UnixFileMode.SetGroup | UnixFileMode.SetUser | UnixFileMode.StickyBit;

    /// <summary>
    /// Creates the folder (and missing parents) owner-only; an existing folder is made owner-only
    /// too when that can be done (see <see cref="Tighten"/>, which reports what could not).
    /// </summary>
    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        var info = Directory.CreateDirectory(path, FolderMode);
        try
        {
            if (info.LinkTarget == null && IsOurs(info.UnixFileMode))
                Restrict(info);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Somebody else's folder: the start-up check says so; the folder itself is still usable.
        }
    }

    /// <summary>File-creation options for a new owner-only file.</summary>
    public static FileStreamOptions Options(System.IO.FileMode mode, FileAccess access, FileShare share = FileShare.None)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share };
        if (!OperatingSystem.IsWindows() && mode != System.IO.FileMode.Open && mode != System.IO.FileMode.Truncate)
            options.UnixCreateMode = FileMode;
        return options;
    }

    /// <summary>
    /// Takes group and other rights off the folder and the files directly in it (not the folders
    /// below: a data folder pointed at a home folder must not strip a whole tree). Links are left
    /// alone, and so is a shared folder marked sticky (/tmp). Answers one line per entry that
    /// could not be changed (it belongs to someone else, say); the rest is still done.
    /// </summary>
    public static List<string> Tighten(string folder)
    {
        var problems = new List<string>();
        if (OperatingSystem.IsWindows())
            return problems;
        var dir = new DirectoryInfo(folder);
        if (!dir.Exists || dir.LinkTarget != null || !IsOurs(dir.UnixFileMode))
            return problems;
        Restrict(dir, problems);
        try
        {
            foreach (FileInfo file in dir.EnumerateFiles())
            {
                if (file.LinkTarget == null)
                    Restrict(file, problems);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"{dir.FullName}: {e.Message}");
        }
        return problems;
    }

    /// <summary>Makes one file owner-only when it exists; false when that could not be done.</summary>
    public static bool TightenFile(string path)
    {
        if (OperatingSystem.IsWindows())
            return true;
        var file = new FileInfo(path);
        if (!file.Exists || file.LinkTarget != null)
            return true;
        var problems = new List<string>();
        Restrict(file, problems);
        return problems.Count == 0;
    }

    private static bool IsOurs(UnixFileMode mode) => (mode & UnixFileMode.StickyBit) == 0;

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void Restrict(FileSystemInfo entry)
    {
        UnixFileMode mode = entry.UnixFileMode;
        if ((mode & GroupAndOther) != 0)
            entry.UnixFileMode = mode & ~GroupAndOther;
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void Restrict(FileSystemInfo entry, List<string> problems)
    {
        try
        {
            Restrict(entry);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"{entry.FullName}: {e.Message}");
        }
    }
}
