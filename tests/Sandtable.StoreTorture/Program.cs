using Sandtable.Engine;
using Sandtable.Engine.Storage;
using Sandtable.StoreTorture;

// Usage: Sandtable.StoreTorture <folder>. Loads the store, then commits records seq+1, seq+2, ...
// printing "loaded N" once and "committed N" after each commit returns, until it is killed.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Sandtable.StoreTorture <folder>");
    return 2;
}
Log.Console = false;
var store = KeyValueStore.Open(args[0], TortureRecord.StoreName);
int seq = TortureRecord.Check(store);
Console.Out.WriteLine($"loaded {seq}");
Console.Out.Flush();
while (true)
{
    seq++;
    TortureRecord.Write(store, seq);
    store.Commit();
    Console.Out.WriteLine($"committed {seq}");
    Console.Out.Flush();
}
