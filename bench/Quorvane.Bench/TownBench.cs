/*
 * Builds the town repeatedly in fresh engines, then keeps the last engine and layout for
 * everything after. From that layout it bakes the walkable mesh once more by itself, counts
 * shapes, measures live frames, and finally times path queries on the town's own mesh. The exit
 * code is 1 only when no town was built.
 */
using System.Diagnostics;
using Quorvane.Game.Scenes.Town;
using Quorvane.Game.Town;
using Quorvane.Platform;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Rendering;

namespace Quorvane.Bench;

/// <summary>
/// The town on its own: how long building it takes (a fresh engine each time, the first build cold) and
/// what a headless frame of the live town-only scene costs. Budgets: build at most 1 s, frame at most 0.3 ms.
/// </summary>
internal static class TownBench
{
    public static int Run(string[] args)
    {
        // Zero builds leaves engine and layout null, which the check after the loop reports.
        int builds = args.Length > 0 && int.TryParse(args[0], out var b) ? b : 8;
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 2000;
        const int warmup = 300;

        var buildMs = new double[builds];
        Engine? engine = null;
        TownLayout? layout = null;
        for (int i = 0; i < builds; i++)
        {
            engine = new Engine(seed: 1);
            // The callback only stores the layout when the scene loads, so LoadNow below is what
            // runs the build and what the timer covers; creating the engine and registering the
            // scene stay outside it.
            engine.Scenes.Register(2, "Town", s => layout = TownBuilder.Build(s));
            long t0 = Stopwatch.GetTimestamp();
            engine.Scenes.LoadNow(2);
            buildMs[i] = (Stopwatch.GetTimestamp() - t0) * 1e3 / Stopwatch.Frequency;
        }
        if (engine is null || layout is null) { Console.Error.WriteLine("the town was not built"); return 1; }

        // The same town, split into laying it out and baking the walkable mesh.
        var bake = Stopwatch.StartNew();
        // A separate builder fed with the finished layout's rectangles: its result is dropped, and
        // the live town keeps the mesh it already has.
        var nav = new Quorvane.Platform.Navigation.WalkableMeshBuilder();
        foreach (var a in layout.WalkableAreas) nav.AddRectangle(a.Center, a.Size, a.Yaw);
        foreach (var o in layout.Obstacles) nav.AddObstacle(o.Center, o.Size, o.Yaw);
        nav.Build();
        bake.Stop();

        var shapes = new List<ShapeRenderer>();
        layout.Root.GetComponentsInChildren(shapes, includeHidden: true);
        int statics = shapes.Count(s => s.IsStatic);

        // These frames run before measuring, so one-time start-up work stays out of the frame
        // figures.
        for (int i = 0; i < warmup; i++) engine.Frame(1f / 60f);
        var m = FrameFigures.Measure(engine, frames);
        var micros = m.SortedMicros;
        long allocated = m.Allocated;
        int allocatingFrames = m.AllocatingFrames;
        // The cold first build is left out. With 8 builds, 7 remain and index 3 is the middle one;
        // with a single build nothing remains and the printed median falls back to that build.
        var warm = buildMs.Skip(1).OrderBy(x => x).ToArray();

        Console.WriteLine($"town: {shapes.Count} shapes ({statics} static), {PhysicsWorld.Of(engine).ColliderCount} colliders, " +
                          $"{layout.WalkableAreas.Count} walkable areas, {layout.Obstacles.Count} obstacles, mesh {layout.WalkableMesh.RegionCount} regions");
        Console.WriteLine($"  build: first {buildMs[0]:F0} ms, then median {(warm.Length > 0 ? warm[warm.Length / 2] : buildMs[0]):F0} ms of {builds - 1} " +
                          $"(walkable mesh alone {bake.Elapsed.TotalMilliseconds:F0} ms)   budget 1000 ms");
        Console.WriteLine($"  frame: median {micros[frames / 2]:F1} us, p95 {micros[(int)(frames * 0.95)]:F1} us, max {micros[^1]:F1} us over {frames} frames after {warmup}   budget 300 us");
        Console.WriteLine($"  allocated {allocated / (double)frames:F1} bytes/frame ({allocatingFrames} frames allocated)");
        PathQueries(layout);
        return 0;
    }

    /// <summary>Paths from the player's start to every customer spawn and between spawns, on the real town's mesh.</summary>
    private static void PathQueries(TownLayout layout)
    {
        var mesh = layout.WalkableMesh;
        var points = new List<System.Numerics.Vector3> { layout.PlayerStartSpot.Position };
        foreach (var p in layout.CustomerSpawnPoints) points.Add(p.Position);
        var corners = new List<System.Numerics.Vector3>(64);
        // An untimed round first, so that compiling the path code and growing the corner list
        // don't count in the figures.
        for (int i = 0; i < points.Count; i++)
            for (int j = 0; j < points.Count; j++) mesh.CalculatePath(points[i], points[j], corners);
        // Room for more than will be added, so the list never grows while allocations are counted:
        // 5 points reserve 500 places for 20 * 5 * 4 = 400 queries.
        var micros = new List<double>(20 * points.Count * points.Count);
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 20; round++)
            for (int i = 0; i < points.Count; i++)
                for (int j = 0; j < points.Count; j++)
                {
                    // A path from a spot to itself is skipped; A to B and B to A are both timed.
                    if (i == j) continue;
                    long t0 = Stopwatch.GetTimestamp();
                    mesh.CalculatePath(points[i], points[j], corners);
                    micros.Add((Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency);
                }
        // Read before sorting and printing, whose own allocations would otherwise be charged to
        // the queries.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        micros.Sort();
        Console.WriteLine($"  path across town ({points.Count} spots, every pair): median {micros[micros.Count / 2]:F1} us, p95 {micros[(int)(micros.Count * 0.95)]:F1} us, max {micros[^1]:F1} us over {micros.Count} queries, {bytes / (double)micros.Count:F1} bytes/query");
    }
}
