namespace Sandtable.Engine;

/// <summary>The writable data folder: --data-dir, else SANDTABLE_DATA_DIR, else local app data.</summary>
public static class DataFolder
{
    private static string? s_path;

    public static string Path
    {
        get
        {
            if (s_path == null)
            {
                string? env = Environment.GetEnvironmentVariable("SANDTABLE_DATA_DIR");
                s_path = !string.IsNullOrEmpty(env)
                    ? env
                    : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Sandtable");
            }
            Directory.CreateDirectory(s_path);
            return s_path;
        }
        set => s_path = value;
    }
}
