/*
 * Parses the command line, then either reports a usage error, prints help or version text, exports
 * sounds, or runs the game, and returns the outcome as the process exit code.
 */
namespace Sandtable.Desktop;

public static class Program
{
    /// <summary>What --version prints, and the start of the one line a normal start writes.</summary>
    public static string VersionLine => $"Sandtable {Game.Shell.BuildVersion.VersionText(Game.Shell.BuildVersion.Current)}";

    public static int Main(string[] args)
    {
        HostOptions? options = HostOptions.Parse(args, out string? error);
        // A null result means the arguments were rejected: the reason and usage go to standard
        // error, and the exit code is 2.
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        // The checks run in order, so help wins over version, and both win over a sound export.
        if (options.ShowHelp)
        {
            Console.Out.WriteLine(HostOptions.Help);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.Out.WriteLine(VersionLine);
            return 0;
        }
        // Returns before a DesktopHost is constructed, so exporting never starts the game.
        if (options.ExportSounds != null)
            return Audio.SoundExport.Write(options.ExportSounds);
        return new DesktopHost(options).Run();
    }
}
