using System.Diagnostics;
using Sandtable.Engine;
using Sandtable.Game.Config;
using Sandtable.Game.Player;

namespace Sandtable.Bench;

/// <summary>
/// Time of one local save of a full record (35 army groups, 100 cards): write all keys, commit
/// to a temporary file, flush to disk, rename. Usage: store [--count N] [--dir DIR].
/// </summary>
internal static class StoreCommand
{
    public static int Run(string[] args)
    {
        var options = new Options(args);
        int count = Math.Max(1, options.GetInt("count", 200));
        string folder = options.Get("dir") ?? Path.Combine(Path.GetTempPath(), "sandtable-bench-store-" + Guid.NewGuid().ToString("N"));
        bool ownFolder = !options.Has("dir");
        Log.Console = false;
        try
        {
            var data = new UserData();
            data.Init(DataVersionType.China);
            data.password = "bench-password";
            data.soldiers.list.Clear();
            for (int i = 0; i < 35; i++)
                data.soldiers.list.Add(new SoldierData((SoldierType)(1 + i % 15), 1 + i % 9, i));
            for (int i = 0; i < SoldierDataList.MaxCount; i++)
                data.soldiersCard.list.Add(new SoldierData((SoldierType)(1 + i % 15), 1 + i % 9, -1));

            var store = new UserDataStore(folder);
            store.Save(data); // warm-up: JIT, first file creation
            var times = new double[count];
            for (int i = 0; i < count; i++)
            {
                data.coin = i;
                long start = Stopwatch.GetTimestamp();
                store.Save(data);
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            Array.Sort(times);
            double median = times[count / 2];
            double p99 = times[Math.Min(count - 1, (int)Math.Ceiling(count * 0.99) - 1)];
            long bytes = new FileInfo(store.Store.FilePath).Length;
            Console.WriteLine($"store commit_ms={median:F3} p99_ms={p99:F3}");
            // Details go to stderr so standard output keeps the one contract line.
            Console.Error.WriteLine($"commits={count} file_bytes={bytes}");
            return 0;
        }
        finally
        {
            if (ownFolder)
            {
                try
                {
                    Directory.Delete(folder, recursive: true);
                }
                catch (IOException)
                {
                }
            }
        }
    }
}
