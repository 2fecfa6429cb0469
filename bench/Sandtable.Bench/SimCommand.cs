namespace Sandtable.Bench;

internal static class SimCommand
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("sim: not available in this build yet");
        return 2;
    }
}
