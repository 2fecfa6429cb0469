namespace Sandtable.Bench;

internal static class RenderCommand
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("render: not available in this build yet");
        return 2;
    }
}
