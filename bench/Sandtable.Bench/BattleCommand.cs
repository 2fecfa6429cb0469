namespace Sandtable.Bench;

internal static class BattleCommand
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("battle: not available in this build yet");
        return 2;
    }
}
