namespace Sandtable.Engine;

/// <summary>The writable data folder: --data-dir, else SANDTABLE_DATA_DIR, else local app data.</summary>
public static class DataFolder
{
    /// <summary>The current world's folder (<see cref="SceneWorld.DataFolder"/>), created on asking.</summary>
    public static string Path
    {
        get => SceneWorld.Current.DataFolder;
        set => SceneWorld.Current.DataFolder = value;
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
