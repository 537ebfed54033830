using System.Collections;
using System.Diagnostics;
using Quorvane.Platform;
using Quorvane.Platform.Scene;
using Quorvane.Platform.Timing;

namespace Quorvane.Bench;

/// <summary>
/// The engine core under load: a live scene with 10,000 ticking components and 5,000 routines waiting on
/// scaled time. Prints the median and 95th percentile frame time and the bytes allocated per frame.
/// </summary>
internal static class CoreBench
{
    private const int Tickers = 10_000;
    private const int Waiters = 5_000;
    private const int RoutinesPerWaiter = 10;

    private sealed class Ticker : Component, IFrameTick
    {
        public float Sum;
        public void FrameTick() => Sum += Time.DeltaTime;
    }

    private sealed class Waiter : Component
    {
        protected override void OnFirstActivation()
        {
            for (int i = 0; i < RoutinesPerWaiter; i++) StartRoutine(Sleep());
        }

        private static IEnumerator Sleep()
        {
            yield return Wait.Seconds(1000f);
        }
    }

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 2000;
        const int warmup = 300;

        var engine = new Engine(seed: 1);
        engine.Scenes.Register(0, "Core bench", scene =>
        {
            for (int i = 0; i < Tickers; i++) scene.CreateObject("Ticker " + i).AddComponent<Ticker>();
            for (int i = 0; i < Waiters / RoutinesPerWaiter; i++) scene.CreateObject("Waiter " + i).AddComponent<Waiter>();
        });
        engine.Scenes.LoadNow(0);

        for (int i = 0; i < warmup; i++) engine.Frame(1f / 60f);
        if (engine.TickingComponents != Tickers || engine.Routines.Count != Waiters)
        {
            Console.Error.WriteLine($"set-up is wrong: {engine.TickingComponents} ticking, {engine.Routines.Count} routines");
            return 1;
        }

        int gcBefore = GC.CollectionCount(0);
        var m = FrameFigures.Measure(engine, frames);
        int gcs = GC.CollectionCount(0) - gcBefore;
        double median = m.Median, p95 = m.P95;
        long allocated = m.Allocated;
        int allocatingFrames = m.AllocatingFrames;
        var micros = m.SortedMicros;

        Console.WriteLine($"core: {Tickers} ticking components, {Waiters} waiting routines, {frames} frames after {warmup} warm-up");
        Console.WriteLine($"  frame median {median:F1} us, p95 {p95:F1} us, max {micros[^1]:F1} us");
        Console.WriteLine($"  allocated {allocated / (double)frames:F1} bytes/frame ({allocatingFrames} frames allocated), gen0 collections {gcs}");
        Console.WriteLine($"  budget: median <= 1000 us, 0 bytes/frame: {(median <= 1000 && allocated == 0 ? "met" : "NOT met")}");
        return 0;
    }
}
