using System.Globalization;
using Sandtable.Bench;

// Benchmarks and the headless battle runner, run by hand: dotnet run -c Release --project bench/Sandtable.Bench -- <command> ...
// Result lines are read by other tools: numbers always print with a dot.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

if (args.Length == 0)
{
    Console.Error.WriteLine("usage: Sandtable.Bench <battle|sim|store|render|ui|server|coldstart|online|idle|pace|blend> [options]");
    return 2;
}

string[] rest = args[1..];
return args[0] switch
{
    "battle" => BattleCommand.Run(rest),
    "sim" => SimCommand.Run(rest),
    "store" => StoreCommand.Run(rest),
    "render" => RenderCommand.Run(rest),
    "ui" => UiCommand.Run(rest),
    "coldstart" => ColdStartCommand.Run(rest),
    "server" => ServerCommand.Run(rest),
    "online" => OnlineCommand.Run(rest),
    "idle" => IdleCommand.Run(rest),
    "pace" => PaceCommand.Run(rest),
    "blend" => BlendCommand.Run(rest),
    // The empty window that idle measures beside the game.
    "idle-empty" => IdleCommand.EmptyWindowChild(rest),
    _ => Unknown(args[0]),
};

static int Unknown(string name)
{
    Console.Error.WriteLine($"unknown command '{name}'");
    return 2;
}
