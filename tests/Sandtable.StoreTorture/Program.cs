using Sandtable.Engine;
using Sandtable.Engine.Storage;
using Sandtable.StoreTorture;

// Usage: Sandtable.StoreTorture <folder> [commits]. Loads the store, then commits records seq+1,
// seq+2, ... printing "loaded N" once and "committed N" after each commit returns, until it is
// killed or has made the given number of commits.
if (args.Length is < 1 or > 2 || (args.Length == 2 && !int.TryParse(args[1], out _)))
{
    Console.Error.WriteLine("usage: Sandtable.StoreTorture <folder> [commits]");
    return 2;
}
int limit = args.Length == 2 ? int.Parse(args[1]) : int.MaxValue;
Log.Console = false;
var store = KeyValueStore.Open(args[0], TortureRecord.StoreName);
int seq = TortureRecord.Check(store);
Console.Out.WriteLine($"loaded {seq}");
Console.Out.Flush();
for (int made = 0; made < limit; made++)
{
    seq++;
    TortureRecord.Write(store, seq);
    store.Commit();
    Console.Out.WriteLine($"committed {seq}");
    Console.Out.Flush();
}
return 0;
