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
            if (!string.IsNullOrEmpty(env))
                return env;
            // Without DoNotVerify a local data folder that does not exist yet comes back empty, and the
            // combined path would land under whatever folder the game was started from.
            string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (!System.IO.Path.IsPathRooted(local))
                throw new IOException("There is no local application data folder (is HOME set?); pass --data-dir.");
            return System.IO.Path.Combine(local, "Sandtable");
        }
    }
}
