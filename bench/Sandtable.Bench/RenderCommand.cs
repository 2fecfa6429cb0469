using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Sandtable.Desktop;
using Sandtable.Desktop.Render;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Render;

namespace Sandtable.Bench;

/// <summary>
/// render --units N --frames F [--threads T] [--screenshot FILE]: a battle of N soldiers drawn in
/// the real window, framed so every soldier is on screen; prints the median frame time, the draw
/// calls and the non-empty batches per frame.
/// render --gallery FILE: every type on both sides in each clip, close up, written to FILE.
/// </summary>
internal static class RenderCommand
{
    private const int Warmup = 20;

    public static int Run(string[] args)
    {
        var options = new Options(args);
        int units = options.GetInt("units", 2000);
        int frames = options.GetInt("frames", 300);
        int threads = options.GetInt("threads", 0);
        string? gallery = options.Get("gallery");
        string? screenshot = options.Get("screenshot");
        if (units < 2 || frames < 1 || threads < 0)
        {
            Console.Error.WriteLine("usage: render [--units N (at least 2)] [--frames F] [--threads T] [--screenshot FILE] | render --gallery FILE");
            return 2;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(options.Has("msaa") ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(options.GetInt("width", HostOptions.DefaultWidth), options.GetInt("height", HostOptions.DefaultHeight), "Sandtable render bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("render: no window (is a display available?)");
            return 1;
        }
        try
        {
            return gallery != null ? Gallery(Path.GetFullPath(gallery)) : Battle(units, frames, threads, screenshot);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Battle(int units, int frames, int threads, string? screenshot)
    {
        using var soldiers = new SoldierView();
        using BenchGame game = BenchArmies.CreateGame(threads, units, 1, soldiers.Backend, soldiers.Backend);
        LevelService service = game.Service;
        BenchArmies.Start(service, units, seed: 1);
        using var field = new BattlefieldRenderer(game.Scene.Zone);
        field.Camera = FrameAll(service.GetSoldierUnits());
        // The far soldiers' pictures are baked a little a frame in the game; here all of them
        // first, so the frames timed are the battle's steady drawing.
        while (!soldiers.Backend.ImpostorsReady)
            soldiers.Prepare();

        var times = new List<double>(frames);
        var simTimes = new List<double>(frames);
        var clock = new Stopwatch();
        int calls = 0, batches = 0, impostors = 0, meshes = 0;
        long triangles = 0;
        for (int frame = 0; frame < Warmup + frames && !Raylib.WindowShouldClose(); frame++)
        {
            clock.Restart();
            BenchArmies.Step(service);
            double sim = clock.Elapsed.TotalMilliseconds;
            soldiers.Prepare();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(BattlefieldRenderer.Background);
            field.Draw();
            soldiers.Draw(field.Camera, service.GetSoldierUnits().Count, Raylib.GetRenderHeight());
            bool last = frame == Warmup + frames - 1;
            if (last && screenshot != null)
                Screenshot.Write(Path.GetFullPath(screenshot));
            Raylib.EndDrawing();
            if (frame >= Warmup)
            {
                times.Add(clock.Elapsed.TotalMilliseconds);
                simTimes.Add(sim);
            }
            calls = soldiers.Backend.DrawCalls;
            batches = game.Scene.SoldierRender?.lastBatchCount ?? 0;
            triangles = soldiers.Backend.Triangles;
            impostors = soldiers.Backend.Impostors;
            meshes = soldiers.Backend.MeshInstances;
        }
        times.Sort();
        simTimes.Sort();
        double simMedian = simTimes.Count > 0 ? simTimes[simTimes.Count / 2] : double.NaN;
        double median = times.Count > 0 ? times[times.Count / 2] : double.NaN;
        Console.WriteLine($"render units={units} frame_ms={median:F2} draw_calls={calls} batches={batches} impostors={impostors} meshes={meshes}");
        Console.Error.WriteLine($"  fps={1000.0 / median:F1} sim_ms={simMedian:F2} triangles_per_frame={triangles} low_detail={soldiers.Backend.LowDetail} drawn={game.Scene.SoldierRender?.lastInstanceCount ?? 0}");
        return 0;
    }

    /// <summary>From behind the player's army, high enough that every soldier is in the picture.</summary>
    private static Camera3D FrameAll(List<SoldierUnit> units)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (SoldierUnit u in units)
        {
            min = Vector3.Min(min, u.soldierPos);
            max = Vector3.Max(max, u.soldierPos);
        }
        Vector3 centre = (min + max) * 0.5f;
        float reach = MathF.Max(max.X - min.X, (max.Z - min.Z) * 0.6f) + 8f;
        return new Camera3D
        {
            Position = centre + new Vector3(0f, reach * 1.35f, -reach * 0.9f),
            Target = centre,
            Up = Vector3.UnitY,
            FovY = 50f,
            Projection = CameraProjection.Perspective,
        };
    }

    /// <summary>Rows of every type, the player's side in front, each row in one clip.</summary>
    private static int Gallery(string file)
    {
        // A level service that is never stepped, so the gallery keeps the poses set below.
        var service = new LevelService(null);
        using var soldiers = new SoldierView();
        var manager = new SoldierRenderManager(soldiers.Backend, soldiers.Backend);
        manager.Init(service);
        // Five types a row, three rows a side, the player's side in front; each column shows one clip.
        var props = new List<(SoldierUnit unit, int clip)>();
        for (int side = 0; side < 2; side++)
        {
            bool local = side == 0;
            for (int t = 1; t < (int)SoldierType.Num; t++)
            {
                var type = (SoldierType)t;
                var prop = new SoldierProp { type = type, level = 1, hp = 1, skin = (t + side) % 3, num = 1 };
                int column = (t - 1) % 5;
                int row = (t - 1) / 5 + side * 3;
                var pos = new Vector3((2f - column) * 2.3f, 0f, row * 2.6f);
                Quaternion facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, local ? 0.6f : MathF.PI - 0.6f);
                // The player's fifth column shows the translucent ghost look of a group being placed.
                bool ghost = local && column == 4;
                props.Add((service.AddSoliderUnit(ghost, Vector3.One, prop, local, pos, facing, Vector3.Zero, 0), (column + row) % 4));
            }
        }
        var camera = new Camera3D
        {
            Position = new Vector3(0f, 10f, -9f),
            Target = new Vector3(0f, 0f, 6.5f),
            Up = Vector3.UnitY,
            FovY = 62f,
            Projection = CameraProjection.Perspective,
        };
        for (int frame = 0; frame < 3; frame++)
        {
            foreach (var (unit, clip) in props)
            {
                GPUAnimationAsset a = unit.animationAsset;
                // Idle, run, the strike of the attack, the cheer: one clip per row.
                (int start, int count, float at) = clip switch
                {
                    0 => (a.idleFrameStart, a.idleFrame, 0.3f),
                    1 => (a.runFrameStart, a.runFrame, 0.25f),
                    2 => (a.attackFrameStart, a.attackFrame, 0.4f),
                    _ => (a.winFrameStart, a.winFrame, 0.2f),
                };
                unit.animV = (start + count * at) / a.animFrameSum;
            }
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(214, 190, 142, 255));
            manager.Render();
            soldiers.Draw(camera, props.Count, Raylib.GetRenderHeight());
            if (frame == 2)
                Screenshot.Write(file);
            Raylib.EndDrawing();
        }
        foreach (SoldierMesh mesh in soldiers.Backend.Meshes)
            Console.WriteLine($"  model {mesh.Type} triangles={mesh.FullTriangles} low={mesh.LowTriangles} vertices={mesh.Full.VertexCount} low={mesh.Low.VertexCount}");
        Console.WriteLine($"render gallery written to {file}");
        return 0;
    }
}
