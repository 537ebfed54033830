using System.Diagnostics;
using System.Numerics;
using Quorvane.Game.Scenes;
using Quorvane.Game.Scenes.Town;
using Quorvane.Game.Town;
using Quorvane.Platform;
using Quorvane.Platform.Diagnostics;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Scene;

namespace Quorvane.Bench;

/// <summary>
/// The real gameplay scene filled up: N passers-by (each with its greeting trigger and walking agent),
/// N/10 cars going round the traffic loops as free bodies, the six officers. Warms up by wall time so
/// the measured frames run the runtime's optimised code, then prints frame figures with a per-phase
/// breakdown, and the worst frame when every passer-by asks for a new path at once, with and without
/// the per-frame plan budget. Then the same crowd's physics alone, ours against Jitter2.
/// </summary>
internal static class CrowdBench
{
    public static int Run(string[] args)
    {
        int n = args.Length > 0 && int.TryParse(args[0], out var c) ? c : 300;
        int frames = Option(args, "--frames", 2000);
        double warmSeconds = Option(args, "--warmup", 5);
        bool physicsOnly = args.Contains("--physics-only");
        if (!physicsOnly) RunScene(n, frames, warmSeconds, args.Contains("--along-walk"));
        if (!args.Contains("--scene-only")) PhysicsCompare.Run(n, Math.Min(frames, 1200), warmSeconds);
        return 0;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }

    /// <param name="alongWalk">Put the crowd where the window's walk benchmark puts it (along the first 100 m of
    /// its route, around the player) instead of over the pedestrian zones.</param>
    private static void RunScene(int n, int frames, double warmSeconds, bool alongWalk)
    {
        int cars = n / 10;
        var (e, people, firstMs) = Populate(n, cars, alongWalk);
        var scene = e.ActiveScene!;
        int officers = scene.FindAll<Quorvane.Game.Police.PoliceAI>().Count(o => o.Owner.ActiveInHierarchy);
        Console.WriteLine($"crowd: gameplay scene with {people.Count} passers-by{(alongWalk ? " along the walk's route" : "")}, {cars} cars, {officers} officers; " +
                          $"{PhysicsWorld.Of(e).ColliderCount} colliders ({PhysicsWorld.Of(e).MovingCount} moving); first frame {firstMs:F0} ms (cold)");

        var warm = WarmUp(e, warmSeconds);
        Console.WriteLine($"  warm-up: {warm.Frames} frames over {warm.Seconds:F1} s wall time (frame median of the last 200: {warm.LastMedian:F1} us)");
        if (alongWalk)
        {
            // The walk meets its crowd in its first seconds, still bunched where it was put: the same seconds
            // here, in a town built again once the warm-up has compiled the code.
            (e, people, _) = Populate(n, cars, alongWalk);
            for (int i = 0; i < WalkWarmupFrames; i++) e.Frame(1f / 60f);
            Console.WriteLine($"  town built again, crowd put back; measured from its frame {WalkWarmupFrames} as the walk is");
        }

        // The headline figures with the phase probe off: its stopwatches would add to the frame, and the
        // phase names it files on their first frame would count as the game's garbage.
        int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2);
        var headlineAllocating = new List<string>();
        var m = MeasureNamingAllocations(e, null, frames, headlineAllocating);
        int gcs = GC.CollectionCount(0) - gc0, gcs1 = GC.CollectionCount(1) - gc1, gcs2 = GC.CollectionCount(2) - gc2;
        using var proc = Process.GetCurrentProcess();
        proc.Refresh();
        Console.WriteLine($"  frame: median {m.Median:F1} us, p95 {m.P95:F1} us, max {m.Max:F1} us over {frames} frames   budget 1000 us median");
        Console.WriteLine($"  allocated {m.BytesPerFrame:F1} B/frame in {m.AllocatingFrames} of {frames} frames; collections during play gen0 {gcs}, gen1 {gcs1}, gen2 {gcs2}");
        foreach (var line in headlineAllocating) Console.WriteLine(line);
        Console.WriteLine($"  memory: resident {proc.WorkingSet64 / 1048576.0:F0} MB (peak {proc.PeakWorkingSet64 / 1048576.0:F0} MB), managed heap {GC.GetTotalMemory(false) / 1048576.0:F0} MB   budget 300 MB resident");

        // Along the walk, the probed frames are the same seconds of a crowd put back once more.
        if (alongWalk)
        {
            (e, people, _) = Populate(n, cars, alongWalk);
            for (int i = 0; i < WalkWarmupFrames - 1; i++) e.Frame(1f / 60f);
        }
        // Then as many frames again with the probe on (a first frame files its phases), for where the time goes.
        var timings = new FrameTimings();
        e.Timings = timings;
        e.Frame(1f / 60f);
        timings.Reset();
        var allocating = new List<string>();
        var probed = MeasureNamingAllocations(e, timings, frames, allocating);
        e.Timings = null;
        Console.WriteLine($"  with the phase probe on: frame median {probed.Median:F1} us, {probed.BytesPerFrame:F1} B/frame in {probed.AllocatingFrames} frames");
        foreach (var line in allocating) Console.WriteLine(line);
        Console.WriteLine("  per phase (mean per frame):");
        foreach (var phase in timings.Phases)
        {
            double us = timings.MicrosPerFrame(phase, frames);
            long bytes = timings.Bytes(phase);
            if (us >= 0.5 || bytes > 0) Console.WriteLine($"    {phase,-28} {us,8:F1} us" + (bytes > 0 ? $"   {bytes / (double)frames:F1} B/frame" : ""));
        }
        Console.WriteLine("  costliest ticking components, by class (their own time, mean per frame):");
        foreach (var (kind, us) in timings.TopKinds(frames, 6)) Console.WriteLine($"    {kind,-28} {us,8:F1} us");
        foreach (var (kind, bytes, times) in timings.TopKindsByBytes(6))
            Console.WriteLine($"    allocating: {kind,-40} {bytes / (double)frames,6:F1} B/frame in {times} steps");

        // Everyone asks for a new path in the same frame: the worst of the next two seconds' frames.
        var nav = NavigationSystem.Of(e);
        var rng = new GameRandom(3);
        foreach (var (budget, label) in new[] { (int.MaxValue, "every path in the frame it was asked (no budget)"), (NavigationSystem.DefaultPlansPerFrame, $"{NavigationSystem.DefaultPlansPerFrame} paths a frame") })
        {
            nav.PlansPerFrame = budget;
            for (int i = 0; i < 120; i++) e.Frame(1f / 60f);
            var mesh = nav.Mesh!;
            foreach (var p in people)
            {
                var at = p.Transform.Position + new Vector3(rng.Range(-30f, 30f), 0, rng.Range(-30f, 30f));
                if (mesh.SamplePosition(at, 30f, out var onMesh)) p.agent!.SetDestination(onMesh);
            }
            double worst = 0;
            int framesToAll = -1;
            for (int i = 0; i < 120; i++)
            {
                long a = Stopwatch.GetTimestamp();
                e.Frame(1f / 60f);
                worst = Math.Max(worst, Stopwatch.GetElapsedTime(a).TotalMilliseconds);
                if (framesToAll < 0 && nav.Waiting == 0) framesToAll = i + 1;
            }
            Console.WriteLine($"  {people.Count} start together, {label}: worst frame {worst:F2} ms, every path ready after {framesToAll} frame(s)   budget 33 ms");
        }
        nav.PlansPerFrame = NavigationSystem.DefaultPlansPerFrame;
        Console.WriteLine($"  errors logged {e.Log.ErrorCount}");
    }

    // The window's walk benchmark measures from its 121st frame.
    private const int WalkWarmupFrames = 120;

    /// <summary>The gameplay scene loaded (its first frame run) and filled up to <paramref name="n"/> passers-by.</summary>
    private static (Engine Engine, List<PublicAI> People, double FirstMs) Populate(int n, int cars, bool alongWalk)
    {
        var e = HeadlessGame.ReturningPlayer();
        long t0 = Stopwatch.GetTimestamp();
        e.Scenes.LoadNow(GameScenes.Gameplay);
        e.Frame(1f / 60f);
        double firstMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        var scene = e.ActiveScene!;
        List<Vector3>? spots = null;
        if (alongWalk && scene.FindFirst<Quorvane.Platform.Control.ThirdPersonController>() is { } player
            && scene.Find("CustomerSpawnPoints") is { } spawns && NavigationSystem.Of(e).Mesh is { } walkable)
            spots = CrowdFill.SpotsAlong(CrowdFill.WalkRoute(walkable, player.Transform.Position, spawns.Transform));
        return (e, CrowdFill.Fill(scene, CrowdFill.LayoutOf(new Engine(seed: 1)), n, cars, spots), firstMs);
    }

    /// <summary>
    /// Frames as <see cref="FrameFigures.Measure"/>, and for each frame that allocated a line with its bytes and,
    /// with the phase probe on, the phases and steps (class or routine) that allocated: the frame's own
    /// figure says only that it did.
    /// </summary>
    internal static FrameFigures MeasureNamingAllocations(Engine e, FrameTimings? timings, int frames, List<string> lines, int most = 20)
    {
        var log = new List<(Type Kind, long Bytes)>(1024);
        if (timings is not null) timings.StepLog = log;
        var phaseBytes = new long[64];
        var micros = new double[frames];
        long allocated = 0;
        int count = 0;
        for (int i = 0; i < frames; i++)
        {
            var phases = timings?.Phases ?? Array.Empty<string>();
            int known = Math.Min(phases.Count, phaseBytes.Length);
            for (int k = 0; k < known; k++) phaseBytes[k] = timings!.Bytes(phases[k]);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            e.Frame(1f / 60f);
            long t1 = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            micros[i] = (t1 - t0) * 1e6 / Stopwatch.Frequency;
            if (bytes > 0)
            {
                allocated += bytes;
                count++;
                if (lines.Count < most)
                {
                    var parts = new List<string>();
                    phases = timings?.Phases ?? Array.Empty<string>();
                    for (int k = 0; k < Math.Min(phases.Count, phaseBytes.Length); k++)
                    {
                        long d = timings!.Bytes(phases[k]) - (k < known ? phaseBytes[k] : 0);
                        if (d > 0) parts.Add($"{phases[k]} {d} B");
                    }
                    foreach (var (kind, b) in log) parts.Add($"[{FrameTimings.KindName(kind)} {b} B]");
                    lines.Add($"    frame {i}: {bytes} B" + (parts.Count > 0 ? ": " + string.Join(", ", parts) : ""));
                }
            }
            log.Clear();
        }
        if (timings is not null) timings.StepLog = null;
        Array.Sort(micros);
        return new FrameFigures(micros, allocated, count);
    }

    internal readonly record struct Warm(int Frames, double Seconds, double LastMedian);

    /// <summary>Frames until the wall-time budget is spent (tiered compilation has settled by then).</summary>
    internal static Warm WarmUp(Engine e, double seconds)
    {
        var sw = Stopwatch.StartNew();
        var last = new double[200];
        int f = 0;
        while (sw.Elapsed.TotalSeconds < seconds || f < 600)
        {
            long a = Stopwatch.GetTimestamp();
            e.Frame(1f / 60f);
            last[f % last.Length] = Stopwatch.GetElapsedTime(a).TotalMicroseconds;
            f++;
        }
        Array.Sort(last);
        return new Warm(f, sw.Elapsed.TotalSeconds, last[last.Length / 2]);
    }
}
