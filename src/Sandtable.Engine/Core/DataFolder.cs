namespace Sandtable.Engine;

/// <summary>The writable data folder: --data-dir, else SANDTABLE_DATA_DIR, else local app data.</summary>
public static class DataFolder
{
    private static string? s_path;

    public static string Path
    {
        get
        {
            s_path ??= DefaultPath;
            Storage.PrivateFiles.CreateFolder(s_path);
            return s_path;
        }
        set => s_path = value;
    }

    /// <summary>The folder used without --data-dir, not created by asking.</summary>
    public static string DefaultPath
    {
        get
        {
            string? env = Environment.GetEnvironmentVariable("SANDTABLE_DATA_DIR");
            return !string.IsNullOrEmpty(env)
                ? env
                : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Sandtable");
        }
    }
}
