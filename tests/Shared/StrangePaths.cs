namespace Sandtable.Tests.Shared;

/// <summary>Paths that are not the regular file they seem: a pipe, a device, a folder, nothing.</summary>
public static class StrangePaths
{
    /// <summary>The path for <paramref name="kind"/>: a device's own path ("/dev/…"), or <paramref name="name"/> in <paramref name="folder"/> made a pipe ("fifo"), a folder ("folder") or left absent.</summary>
    public static string Make(string kind, string folder, string name)
    {
        if (kind.StartsWith('/'))
            return kind;
        string path = Path.Combine(folder, name);
        if (kind == "folder")
            Directory.CreateDirectory(path);
        if (kind == "fifo")
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])!;
            mkfifo.WaitForExit();
            if (mkfifo.ExitCode != 0)
                throw new InvalidOperationException("mkfifo failed");
        }
        return path;
    }
}
