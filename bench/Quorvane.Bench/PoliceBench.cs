/*
 * Loads the gameplay scene without a window and measures its frames in four situations: officers
 * switched off, patrolling, a player circling alone, and the same player being chased. The two
 * runs without officers are baselines, so the officers' cost is the difference from the matching
 * run. The stages share one engine and follow on from each other, each after its own warm-up, so
 * their order matters. Plain frames go through FrameFigures.Measure; those that move the player go
 * through MeasureWith, which also separates frames in which no officer changed state.
 */
using System.Numerics;
using Quorvane.Game.Police;
using Quorvane.Game.Scenes;
using Quorvane.Platform;
using Quorvane.Platform.Control;

namespace Quorvane.Bench;

/// <summary>
/// The real gameplay scene with its six officers: a frame while they patrol, and a frame while all six
/// run after a player circling the plaza (a new path whenever the player has moved on). Cuffing is
/// switched off for the chase so it keeps going. Budget: the whole frame at most 1 ms median, no garbage.
/// </summary>
internal static class PoliceBench
{
    public static int Run(string[] args)
    {
        // A missing or unreadable count falls back to 2000 frames.
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 2000;
        const int warmup = 300;
        var e = HeadlessGame.ReturningPlayer(static s => s.SetInt("TotalDays", 4));
        e.Scenes.LoadNow(GameScenes.Gameplay);
        for (int i = 0; i < warmup; i++) e.Frame(1f / 60f);

        var scene = e.ActiveScene!;
        // Kept as a list, because the same officers are switched off and on again through the
        // stages below.
        var officers = scene.FindAll<PoliceAI>().ToList();
        foreach (var o in officers) o.Owner.SetActive(false);
        for (int i = 0; i < warmup; i++) e.Frame(1f / 60f);
        Print("the same scene with no officers", FrameFigures.Measure(e, frames));
        foreach (var o in officers) o.Owner.SetActive(true);
        for (int i = 0; i < warmup; i++) e.Frame(1f / 60f);
        var patrol = FrameFigures.Measure(e, frames);
        Print($"patrol, {officers.Count} officers", patrol);

        {
            var o = officers[0];
            var mesh = Quorvane.Platform.Navigation.NavigationSystem.Of(e).Mesh!;
            var corners = new List<Vector3>(256);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++) o.GetRandomNavmeshPoint();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            // Each pass also draws a new target, so the second figure includes what the first one
            // measures. The corner list is reused from call to call.
            for (int i = 0; i < 1000; i++) mesh.CalculatePath(o.Transform.Position, o.GetRandomNavmeshPoint(), corners);
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++) o.IsStandingOnRoad();
            long a3 = GC.GetAllocatedBytesForCurrentThread();
            Console.WriteLine($"1000 patrol targets {a1 - a0} B, 1000 paths to them {a2 - a1} B, 1000 road tests {a3 - a2} B");
        }
        var player = scene.Find(PlayerBuilder.PlayerName)!.GetComponent<ThirdPersonController>()!;
        var centre = new Vector3(0, 0.15f, -24.5f);
        for (int i = 0; i < officers.Count; i++)
        {
            officers[i].arrestDistance = 0f;
            // Lines the officers up 6 m apart: six of them stand at x = -15, -9, -3, 3, 9 and 15.
            officers[i].agent!.Warp(centre + new Vector3(-15f + 6f * i, 0, 0));
        }
        var station = PoliceStationManager.instance!;
        float angle = 0f;
        void Circle()
        {
            // 4.5 m/s along a 12 m circle round the middle of the south pavement and the plaza.
            angle += 4.5f / 12f / 60f;
            player.Teleport(centre + new Vector3(12f * MathF.Cos(angle), 0, 12f * MathF.Sin(angle) + 12f), Quaternion.Identity);
            // Suspicion is raised again as soon as it lapses, and every 600 frames in any case, so
            // the chase lasts through the measurement.
            if (!station.isUnderSuspicion || e.Time.FrameCount % 600 == 0) station.StartSuspicion();
        }
        e.Frame(1f / 60f);
        station.StartSuspicion();
        for (int i = 0; i < warmup; i++) { Circle(); e.Frame(1f / 60f); }
        foreach (var o in officers) o.Owner.SetActive(false);
        var alone = MeasureWith(e, frames, Circle, officers, out _, out _);
        Print("the player circling with no officers", alone);
        foreach (var o in officers) o.Owner.SetActive(true);
        station.StartSuspicion();
        for (int i = 0; i < warmup; i++) { Circle(); e.Frame(1f / 60f); }
        // Counted once, just before measuring; officers may change state during the run.
        int chasing = officers.Count(o => o.currentState is PoliceChaseState);
        var chase = MeasureWith(e, frames, Circle, officers, out long steadyBytes, out int steadyFrames);
        Print($"chase, {chasing} of {officers.Count} officers chasing", chase);
        Console.WriteLine($"  frames where no officer changed state: {steadyFrames}, allocated {steadyBytes} bytes in all (their paths re-planned as the player moves)");
        Console.WriteLine($"  errors logged {e.Log.ErrorCount}");
        return 0;
    }

    /// <summary>
    /// Like a plain measurement, but calls before ahead of each frame, outside both the timing and
    /// the allocation count. The officers' states are noted before the frame and compared after it,
    /// and the bytes of unchanged frames are summed apart.
    /// </summary>
    private static FrameFigures MeasureWith(Engine e, int frames, Action before, List<PoliceAI> officers, out long steadyBytes, out int steadyFrames)
    {
        var micros = new double[frames];
        long allocated = 0;
        int allocating = 0;
        var states = new IPublicState?[officers.Count];
        steadyBytes = 0;
        steadyFrames = 0;
        for (int i = 0; i < frames; i++)
        {
            before();
            for (int k = 0; k < states.Length; k++) states[k] = officers[k].currentState;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            e.Frame(1f / 60f);
            long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            bool steady = true;
            // Compares by reference, so a fresh state object counts as a change even when it is of
            // the same type.
            for (int k = 0; k < states.Length; k++) steady &= ReferenceEquals(states[k], officers[k].currentState);
            if (steady) { steadyFrames++; steadyBytes += bytes; }
            micros[i] = (t1 - t0) * 1e6 / System.Diagnostics.Stopwatch.Frequency;
            allocated += bytes;
            if (bytes > 0) allocating++;
        }
        Array.Sort(micros);
        return new FrameFigures(micros, allocated, allocating);
    }

    /// <summary>
    /// The budget is only printed next to the figures; nothing compares them with it.
    /// </summary>
    private static void Print(string what, FrameFigures m) =>
        Console.WriteLine($"{what}: frame median {m.Median:F1} us, p95 {m.P95:F1} us, max {m.Max:F1} us; " +
            $"allocated {m.BytesPerFrame:F1} bytes/frame ({m.AllocatingFrames} frames allocated)   budget 1000 us, 0 B");
}
