using System.Diagnostics;
using Sandtable.Engine.Mvvm;
using Sandtable.Game.Platform;
using Sandtable.Game.Platform.Online;
using Sandtable.Game.Player;
using Sandtable.Server;

namespace Sandtable.Bench;

/// <summary>
/// The game's side of the online service, as a player meets it: how long the embedded server takes
/// to start in a fresh data folder (with its seeding) and again on the same folder, and the round
/// trip of an outside login and of one cloud-copy upload through the game's client, each answer
/// taken off the main-thread queue as a frame would.
/// Logins are few (the service allows only a handful per address every ten seconds); uploads are many.
/// Usage: online [--rounds N].
/// </summary>
internal static class OnlineCommand
{
    public static int Run(string[] args)
    {
        int rounds = Math.Clamp(new Options(args).GetInt("rounds", 50), 1, 1000);
        string folder = Directory.CreateTempSubdirectory("sandtable-bench-online-").FullName;
        try
        {
            var clock = Stopwatch.StartNew();
            var first = EmbeddedServer.StartAsync(folder).GetAwaiter().GetResult();
            double coldMs = clock.Elapsed.TotalMilliseconds;
            first.DisposeAsync().AsTask().GetAwaiter().GetResult();
            clock.Restart();
            var server = EmbeddedServer.StartAsync(folder).GetAwaiter().GetResult();
            double warmMs = clock.Elapsed.TotalMilliseconds;
            try
            {
                using var client = new HttpOnlineClient(server.BaseAddress, launchSecret: server.LaunchSecret);
                var login = new List<double>(rounds);
                var upload = new List<double>(rounds);
                var data = new UserData();
                data.Init(Game.Config.DataVersionType.China);
                for (int i = 0; i < rounds; i++)
                {
                    if (i >= Logins && client.IsAuthenticated)
                    {
                        upload.Add(Upload(client, data, i, clock));
                        continue;
                    }
                    clock.Restart();
                    string json = Wait<string>(done => client.SignIn("WX", "Bench" + i, "bench-secret-" + i, done));
                    if (!OutsideLogin.IsSuccess(json, out var answer))
                        throw new InvalidOperationException("sign-in failed: " + json);
                    var (ok, error) = Wait<(bool, string?)>(done => client.AuthenticatePlatform("WX", answer["Assertion"] ?? "", (o, e) => done((o, e))));
                    if (!ok)
                        throw new InvalidOperationException("login failed: " + error);
                    login.Add(clock.Elapsed.TotalMilliseconds);
                    upload.Add(Upload(client, data, i, clock));
                }
                Console.WriteLine(FormattableString.Invariant(
                    $"online start_cold_ms={coldMs:0} start_warm_ms={warmMs:0} login_ms={Percentiles.Median(login):0.0} logins={login.Count} upload_ms={Percentiles.Median(upload):0.0} upload_p99_ms={Percentiles.P99(upload):0.0} rounds={rounds}"));
                return 0;
            }
            finally
            {
                server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private const int Logins = 4;

    /// <summary>One whole cloud copy up, as the cloud schedule sends it.</summary>
    private static double Upload(HttpOnlineClient client, UserData data, int round, Stopwatch clock)
    {
        data.coin = 1000 + round;
        var copy = CloudCopy.Write(data, client.LocalUser!.UserName);
        clock.Restart();
        var (ok, error) = Wait<(bool, string?)>(done => client.UploadCustomData(copy, (o, e) => done((o, e))));
        if (!ok)
            throw new InvalidOperationException("upload failed: " + error);
        return clock.Elapsed.TotalMilliseconds;
    }

    private static T Wait<T>(Action<Action<T>> call)
    {
        bool done = false;
        T result = default!;
        call(value =>
        {
            result = value;
            done = true;
        });
        var deadline = Stopwatch.StartNew();
        while (!done)
        {
            if (deadline.Elapsed > TimeSpan.FromSeconds(30))
                throw new TimeoutException("no answer within 30 s");
            Thread.Sleep(1);
            MainThread.Pump();
        }
        return result;
    }
}
