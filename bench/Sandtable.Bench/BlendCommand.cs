using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Sandtable.Game.Battle;

namespace Sandtable.Bench;

/// <summary>
/// blend [--level L | --units N] [--fps F] [--seed S] [--frames M]: what drawing between the battle's
/// fixed steps does on a display faster than the battle steps. Level L (or two bench armies of N
/// units in all) is fought headless twice, in frames of 1/F s (at most M of them),
/// once drawn from the latest step and once blended; for every running soldier and frame it looks
/// at how far the drawn soldier moved: not at all (a repeated picture), or within a quarter of its
/// steady move per frame (even motion). Both fights must end on the same line, and the frame's
/// level-service time shows what the recording costs (a first, unblended fight warms up and is not counted).
/// </summary>
internal static class BlendCommand
{
    /// <summary>Frames over which a soldier's steady move per frame is taken.</summary>
    private const int Window = 12;

    public static int Run(string[] args)
    {
        var options = new Options(args);
        int level = options.GetInt("level", 10);
        int fps = options.GetInt("fps", 144);
        int seed = options.GetInt("seed", 1);
        int units = options.GetInt("units", 0);
        int maxFrames = options.GetInt("frames", int.MaxValue);
        if (level < 1 || fps < 1 || fps > 1000 || units < 0 || units == 1 || maxFrames < 1)
        {
            Console.Error.WriteLine("usage: blend [--level L | --units N (2 or more)] [--fps F (1 to 1000)] [--seed S] [--frames M]");
            return 2;
        }
        var fight = new Fight(level, units, fps, seed, maxFrames);
        Watch(fight, blend: false);
        Figures off = Watch(fight, blend: false);
        Figures on = Watch(fight, blend: true);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "blend fps={0} level={1} units={11} frames={2} running_samples={3} still_pct_off={4:0.0} still_pct_on={5:0.0} even_pct_off={6:0.0} even_pct_on={7:0.0} update_us_off={8:0} update_us_on={9:0} same_battle={10}",
            fps, level, on.Frames, on.Samples, off.StillPct, on.StillPct, off.EvenPct, on.EvenPct, off.UpdateUs, on.UpdateUs,
            off.Line == on.Line ? "true" : "false", units > 0 ? units : on.Units));
        return off.Line == on.Line ? 0 : 1;
    }

    private readonly record struct Fight(int Level, int Units, int Fps, int Seed, int MaxFrames);

    private readonly record struct Figures(int Frames, int Units, int Samples, double StillPct, double EvenPct, double UpdateUs, string Line);

    private static Figures Watch(Fight fight, bool blend)
    {
        using BenchGame game = BenchArmies.CreateGame(1, Math.Max(200, fight.Units), fight.Seed);
        LevelService service = game.Service;
        if (fight.Units > 0)
            BenchArmies.Start(service, fight.Units, fight.Seed);
        else
            service.StartWatchLevel(fight.Level);
        service.stepBlend.enabled = blend;
        float dt = 1f / fight.Fps;
        List<SoldierUnit> units = service.GetSoldierUnits();
        // Per unit: the drawn place of the last frame and the true places of the last Window frames.
        var drawn = new Vector3[units.Count];
        var history = new Vector3[units.Count, Window];
        int frames = 0, samples = 0, still = 0, even = 0;
        var clock = new Stopwatch();
        int count = units.Count;
        while (!service.isBattleOver && service.battleSteps < 36_000 && frames < fight.MaxFrames)
        {
            clock.Start();
            service.Update(dt);
            clock.Stop();
            if (units.Count != drawn.Length)
                break;
            for (int i = 0; i < units.Count; i++)
            {
                SoldierUnit unit = units[i];
                service.stepBlend.Unit(unit, i, out Vector3 pos, out _, out _, out _);
                Vector3 oldest = history[i, frames % Window];
                history[i, frames % Window] = unit.soldierPos;
                Vector3 before = drawn[i];
                drawn[i] = pos;
                if (frames < Window || unit.hp <= 0 || unit.currState != AIState.Run)
                    continue;
                float steady = Vector3.Distance(unit.soldierPos, oldest) / Window;
                // Standing, or turning in place: no motion to judge.
                if (steady < 1e-4f)
                    continue;
                float moved = Vector3.Distance(pos, before);
                samples++;
                if (moved < 1e-6f)
                    still++;
                else if (MathF.Abs(moved - steady) <= 0.25f * steady)
                    even++;
            }
            frames++;
        }
        // Where the fight stands after the frames (its end, or its state when the frames ran out).
        string line = service.RunToEnd(service.battleSteps).ToLine();
        return new Figures(frames, count, samples, Pct(still, samples), Pct(even, samples), clock.Elapsed.TotalMilliseconds * 1000.0 / Math.Max(1, frames), line);
    }

    private static double Pct(int part, int whole) => whole > 0 ? 100.0 * part / whole : 0;
}
