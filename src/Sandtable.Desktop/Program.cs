namespace Sandtable.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Sandtable");
        return 0;
    }
}
