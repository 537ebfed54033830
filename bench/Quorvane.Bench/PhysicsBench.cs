using System.Diagnostics;
using System.Numerics;
using Quorvane.Platform.Hosting;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Scene;

namespace Quorvane.Bench;

/// <summary>
/// Physics and navigation over a town-sized scene: 2,000 turned static boxes over 400 m × 400 m, ray
/// casts, sphere overlaps, path queries across the whole town, and a frame with walkers crossing
/// trigger zones. Prints the median microseconds and the bytes allocated per query.
/// </summary>
internal static class PhysicsBench
{
    private const float Half = 200f;
    private const int Boxes = 2_000;

    public static int Run(string[] args)
    {
        int queries = args.Length > 0 && int.TryParse(args[0], out var q) ? q : 20_000;
        var rng = new Random(1234);
        var builder = new WalkableMeshBuilder().AddRectangle(Vector3.Zero, new Vector2(2 * Half, 2 * Half));
        var walkers = new List<SceneObject>();
        using var host = new HeadlessHost(e => e.Scenes.Register(0, "town", s =>
        {
            for (int i = 0; i < Boxes; i++)
            {
                var o = s.CreateObject("box" + i);
                var size = new Vector3(2 + rng.NextSingle() * 8, 3 + rng.NextSingle() * 9, 2 + rng.NextSingle() * 8);
                o.Transform.Position = new Vector3(Rand(rng) * Half, size.Y * 0.5f, Rand(rng) * Half);
                o.Transform.Rotation = Rotations.Yaw(rng.NextSingle() * 90f);
                o.AddComponent<BoxCollider>().Size = size;
            }
            for (int i = 0; i < 50; i++)
            {
                var z = s.CreateObject("zone" + i);
                z.Transform.Position = new Vector3(Rand(rng) * Half, 1, Rand(rng) * Half);
                var c = z.AddComponent<SphereCollider>();
                c.Radius = 6f; c.IsTrigger = true;
            }
            for (int i = 0; i < 100; i++)
            {
                var w = s.CreateObject("walker" + i);
                w.Transform.Position = new Vector3(Rand(rng) * Half, 0, Rand(rng) * Half);
                var c = w.AddComponent<CapsuleCollider>();
                c.Radius = 0.3f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0);
                walkers.Add(w);
            }
        }));
        host.LoadScene(0);
        var world = PhysicsWorld.Of(host.Engine);
        foreach (var box in host.Engine.ActiveScene!.FindAll<BoxCollider>()) builder.AddObstacle(box);

        var bake = Stopwatch.StartNew();
        var mesh = builder.Build();
        bake.Stop();
        Console.WriteLine($"town: {Boxes} static boxes over {2 * Half:0} m x {2 * Half:0} m; walkable mesh {mesh.OpenCellCount} open cells in {mesh.RegionCount} rectangles, baked in {bake.Elapsed.TotalMilliseconds:0} ms");

        var times = new double[queries];
        int hits = 0;
        Measure("ray cast, 100 m, first hit", queries, times, i =>
        {
            var o = new Vector3(Rand(rng) * Half, 1.5f, Rand(rng) * Half);
            float a = rng.NextSingle() * MathF.Tau;
            var d = new Vector3(MathF.Sin(a), -0.02f, MathF.Cos(a));
            long t0 = Stopwatch.GetTimestamp();
            if (world.Raycast(o, d, 100f, Layers.All, out _)) hits++;
            return Stopwatch.GetTimestamp() - t0;
        }, () => hits = 0);
        Console.WriteLine($"  ({hits * 100 / queries}% of rays hit)");

        var found = new List<Collider>(64);
        long touched = 0;
        Measure("sphere overlap, 10 m", queries, times, i =>
        {
            var c = new Vector3(Rand(rng) * Half, 1f, Rand(rng) * Half);
            long t0 = Stopwatch.GetTimestamp();
            touched += world.OverlapSphere(c, 10f, Layers.All, found);
            return Stopwatch.GetTimestamp() - t0;
        }, () => touched = 0);
        Console.WriteLine($"  ({touched / (double)queries:0.0} colliders per overlap)");

        var corners = new List<Vector3>(64);
        int pathQueries = Math.Max(200, queries / 20);
        int complete = 0;
        var completeTimes = new List<double>(pathQueries);
        long cornerSum = 0;
        Measure("path across the town (ends >= 300 m apart)", pathQueries, times, i =>
        {
            Vector3 from, to;
            do
            {
                from = new Vector3(Rand(rng) * Half, 0, Rand(rng) * Half);
                to = new Vector3(Rand(rng) * Half, 0, Rand(rng) * Half);
            } while (Vector3.Distance(from, to) < 300f);
            long t0 = Stopwatch.GetTimestamp();
            bool whole = mesh.CalculatePath(from, to, corners) == PathStatus.Complete;
            long t = Stopwatch.GetTimestamp() - t0;
            if (whole) { complete++; completeTimes.Add(t * 1e6 / Stopwatch.Frequency); }
            cornerSum += corners.Count;
            return t;
        }, () => { complete = 0; cornerSum = 0; completeTimes.Clear(); });
        completeTimes.Sort();
        Console.WriteLine($"  ({complete * 100 / pathQueries}% complete, {cornerSum / (double)pathQueries:0.0} corners per path; complete ones alone: median {completeTimes[completeTimes.Count / 2]:0.00} us, p95 {completeTimes[(int)(completeTimes.Count * 0.95)]:0.00} us)");

        int frames = 2_000;
        var headings = walkers.Select(_ => rng.NextSingle() * MathF.Tau).ToArray();
        Measure("physics frame: 100 walkers moved by the character mover, 50 trigger zones", frames, times, i =>
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int w = 0; w < walkers.Count; w++)
            {
                var cap = walkers[w].GetComponent<CapsuleCollider>()!;
                var step = new Vector3(MathF.Sin(headings[w]), 0, MathF.Cos(headings[w])) * (1.5f / 60f);
                var before = walkers[w].Transform.Position;
                var after = world.MoveCharacter(cap, step);
                if (Vector3.DistanceSquared(before + step, after) > 1e-6f || MathF.Abs(after.X) > Half || MathF.Abs(after.Z) > Half)
                    headings[w] += 2f;
            }
            world.Step(host.Engine);
            return Stopwatch.GetTimestamp() - t0;
        });
        return 0;
    }

    private static float Rand(Random r) => r.NextSingle() * 2f - 1f;

    private static void Measure(string what, int count, double[] times, Func<int, long> query, Action? afterWarmUp = null)
    {
        for (int i = 0; i < Math.Min(count, 200); i++) query(i);     // warm up
        afterWarmUp?.Invoke();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < count; i++) times[i] = query(i) * 1e6 / Stopwatch.Frequency;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times, 0, count);
        Console.WriteLine($"{what}: median {times[count / 2]:0.00} us, p95 {times[(int)(count * 0.95)]:0.00} us, {allocated / (double)count:0.0} bytes allocated per query ({count} queries)");
    }
}
