namespace Sandtable.Engine;

/// <summary>
/// Read-only resources by path ("Json/GongBing", "WarLocalization"): files under the assets
/// folder, found next to the program or, in a source checkout, in the repository's assets/.
/// </summary>
public static class Resources
{
    private static string? s_root;

    public static string Root
    {
        get => s_root ??= FindRoot();
        set => s_root = value;
    }

    /// <summary>Full path of the first existing file for a resource path and one of the extensions, or null.</summary>
    public static string? Find(string path, params string[] extensions)
    {
        string basePath = Path.Combine(Root, path.Replace('/', Path.DirectorySeparatorChar));
        if (File.Exists(basePath))
            return basePath;
        foreach (var ext in extensions)
        {
            if (File.Exists(basePath + ext))
                return basePath + ext;
        }
        return null;
    }

    /// <summary>
    /// The text of a resource, or null when there is none or it cannot be read; the latter is
    /// logged in one line naming the file, and the caller goes on as without it.
    /// </summary>
    public static string? LoadText(string path, params string[] extensions)
    {
        string? file = Find(path, extensions);
        if (file == null)
            return null;
        string? text = InputFile.ReadText(file, MaxTextBytes, out string? error);
        if (text == null)
            Log.Error($"The installed file {file} cannot be read: {error}; going on without it.");
        return text;
    }

    /// <summary>The largest text asset we ship is a few megabytes; anything far larger is not ours.</summary>
    public const long MaxTextBytes = 64L * 1024 * 1024;

    /// <summary>Whether a resource file is there at all (found, readable or not).</summary>
    public static bool Exists(string path, params string[] extensions) => Find(path, extensions) != null;

    private static string FindRoot()
    {
        string? env = Environment.GetEnvironmentVariable("SANDTABLE_ASSETS");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env))
            return env;
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null)
        {
            string candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "Json")))
                return candidate;
            dir = dir.Parent;
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }
}
