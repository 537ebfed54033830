using System.Numerics;
using Quorvane.Game.Police;
using Quorvane.Game.Scenes;
using Quorvane.Platform;
using Quorvane.Platform.Control;
using Quorvane.Platform.Diagnostics;
using Quorvane.Platform.Services;
using Quorvane.Platform.Storage;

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
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 2000;
        const int warmup = 300;
        var log = new GameLog();
        var store = new PreferenceStore(log);
        store.SetInt("TutPlayed", 1);
        store.SetInt("TutPlayed2", 1);
        store.SetInt("1stTimePlayed", 1);
        store.SetInt("TotalDays", 4);
        var e = new Engine(store, seed: 7, log);
        e.Services.Set<IAudioBackend>(new RecordingAudio());
        e.Services.Set<IUrlOpener>(new RecordingUrlOpener());
        GameScenes.Install(e);
        e.Scenes.LoadNow(GameScenes.Gameplay);
        for (int i = 0; i < warmup; i++) e.Frame(1f / 60f);

        var scene = e.ActiveScene!;
        var officers = scene.FindAll<PoliceAI>().ToList();
        var patrol = FrameFigures.Measure(e, frames);
        Print($"patrol, {officers.Count} officers", patrol);

        var player = scene.Find(PlayerBuilder.PlayerName)!.GetComponent<ThirdPersonController>()!;
        var centre = new Vector3(0, 0.15f, -24.5f);
        for (int i = 0; i < officers.Count; i++)
        {
            officers[i].arrestDistance = 0f;
            officers[i].agent!.Warp(centre + new Vector3(-15f + 6f * i, 0, 0));
        }
        var station = PoliceStationManager.instance!;
        float angle = 0f;
        void Circle()
        {
            // 4.5 m/s along a 12 m circle round the middle of the south pavement and the plaza.
            angle += 4.5f / 12f / 60f;
            player.Teleport(centre + new Vector3(12f * MathF.Cos(angle), 0, 12f * MathF.Sin(angle) + 12f), Quaternion.Identity);
            if (!station.isUnderSuspicion || e.Time.FrameCount % 600 == 0) station.StartSuspicion();
        }
        e.Frame(1f / 60f);
        station.StartSuspicion();
        for (int i = 0; i < warmup; i++) { Circle(); e.Frame(1f / 60f); }
        int chasing = officers.Count(o => o.currentState is PoliceChaseState);
        var chase = MeasureWith(e, frames, Circle);
        Print($"chase, {chasing} of {officers.Count} officers chasing", chase);
        Console.WriteLine($"  errors logged {e.Log.ErrorCount}");
        return 0;
    }

    private static FrameFigures MeasureWith(Engine e, int frames, Action before)
    {
        var micros = new double[frames];
        long allocated = 0;
        int allocating = 0;
        for (int i = 0; i < frames; i++)
        {
            before();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            e.Frame(1f / 60f);
            long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            micros[i] = (t1 - t0) * 1e6 / System.Diagnostics.Stopwatch.Frequency;
            allocated += bytes;
            if (bytes > 0) allocating++;
        }
        Array.Sort(micros);
        return new FrameFigures(micros, allocated, allocating);
    }

    private static void Print(string what, FrameFigures m) =>
        Console.WriteLine($"{what}: frame median {m.Median:F1} us, p95 {m.P95:F1} us, max {m.Max:F1} us; " +
            $"allocated {m.BytesPerFrame:F1} bytes/frame ({m.AllocatingFrames} frames allocated)   budget 1000 us, 0 B");
}
