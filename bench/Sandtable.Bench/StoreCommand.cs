namespace Sandtable.Bench;

internal static class StoreCommand
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("store: not available in this build yet");
        return 2;
    }
}
