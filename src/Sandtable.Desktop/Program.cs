/*
 * Parses the arguments, then takes the first path that applies: usage error with exit code 2,
 * help, sound export, or running the desktop host.
 */
namespace Sandtable.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        HostOptions? options = HostOptions.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.Out.WriteLine(HostOptions.Help);
            return 0;
        }
        // Returns before a DesktopHost is created, so an export request replaces the run.
        if (options.ExportSounds != null)
            return Audio.SoundExport.Write(options.ExportSounds);
        return new DesktopHost(options).Run();
    }
}
