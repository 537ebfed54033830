using System.Diagnostics;
using Quorvane.Game.Customers;
using Quorvane.Game.Scenes;
using Quorvane.Platform;

namespace Quorvane.Bench;

/// <summary>
/// The real gameplay scene, headless, as a returning player meets it (tutorial done, intro seen):
/// how long the scene takes to build and go live, and what one frame of play costs.
/// Budgets: menu to playable within 1 s; a frame of the full scene at most 1 ms median, no garbage.
/// </summary>
internal static class SceneBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 2000;
        const int warmup = 300, loads = 6;
        var loadMs = new double[loads];
        Engine? engine = null;
        for (int i = 0; i < loads; i++)
        {
            engine = HeadlessGame.ReturningPlayer();
            long t0 = Stopwatch.GetTimestamp();
            engine.Scenes.LoadNow(GameScenes.Gameplay);
            engine.Frame(1f / 60f);
            loadMs[i] = (Stopwatch.GetTimestamp() - t0) * 1e3 / Stopwatch.Frequency;
        }
        var e = engine!;
        // The traffic builds its pools a car a second and starts a car every 2 s from each end of town:
        // measure once every car that can be out is on the road.
        var traffic = e.ActiveScene!.FindAll<Quorvane.Game.Town.TrafficController>().ToList();
        for (int i = 0; i < 60 * 90 && !traffic.All(t => t.PoolReady && t.activeCars.Count >= t.maxActiveCars); i++) e.Frame(1f / 60f);
        for (int i = 0; i < warmup; i++) e.Frame(1f / 60f);
        int cars = traffic.Sum(t => t.activeCars.Count);
        Console.WriteLine($"  town alive: {e.ActiveScene.FindAll<Quorvane.Game.Town.PublicAI>().Count(w => w.Owner.ActiveInHierarchy)} pedestrians, {cars} cars in traffic, {e.ActiveScene.FindAll<Quorvane.Game.Police.PoliceAI>().Count()} officers");
        var m = FrameFigures.Measure(e, frames);
        var micros = m.SortedMicros;
        long allocated = m.Allocated;
        var warm = loadMs.Skip(1).OrderBy(x => x).ToArray();
        Console.WriteLine($"gameplay scene: {e.TickingComponents} ticking components, errors logged {e.Log.ErrorCount}");
        Console.WriteLine($"  load to first frame: first {loadMs[0]:F0} ms (cold), then median {warm[warm.Length / 2]:F0} ms   budget 1000 ms");
        Console.WriteLine($"  frame: median {micros[frames / 2]:F1} us, p95 {micros[(int)(frames * 0.95)]:F1} us, max {micros[^1]:F1} us over {frames} frames after {warmup}   budget 1000 us");
        Console.WriteLine($"  allocated {allocated / (double)frames:F1} bytes/frame, in {m.AllocatingFrames} of {frames} frames");

        // The same scene with eight accepted customers waiting in the town: their characters, the map's
        // highlighted markers and the waypoint all tick.
        int waiting = AcceptEight(e);
        for (int i = 0; i < warmup; i++) e.Frame(1f / 60f);
        var c = FrameFigures.Measure(e, frames);
        Console.WriteLine($"  with {waiting} accepted customers in the town ({e.TickingComponents} ticking components, errors logged {e.Log.ErrorCount}):");
        Console.WriteLine($"  frame: median {c.Median:F1} us, p95 {c.P95:F1} us, max {c.Max:F1} us over {frames} frames   budget 1000 us");
        Console.WriteLine($"  allocated {c.BytesPerFrame:F1} bytes/frame, in {c.AllocatingFrames} of {frames} frames");

        // The same again with the passers-by taken out, to see what they cost.
        int walkers = e.ActiveScene!.FindAll<Quorvane.Game.Town.PublicAI>().Count(w => w.Owner.ActiveInHierarchy);
        e.ActiveScene.Find(PedestrianBuilder.RootName)?.SetActive(false);
        for (int i = 0; i < warmup; i++) e.Frame(1f / 60f);
        var p = FrameFigures.Measure(e, frames);
        Console.WriteLine($"  the same without its {walkers} pedestrians ({e.TickingComponents} ticking components):");
        Console.WriteLine($"  frame: median {p.Median:F1} us, p95 {p.P95:F1} us, max {p.Max:F1} us over {frames} frames");
        Console.WriteLine($"  allocated {p.BytesPerFrame:F1} bytes/frame, in {p.AllocatingFrames} of {frames} frames");

        // And without its traffic as well.
        e.ActiveScene.Find(TrafficBuilder.RootName)?.SetActive(false);
        for (int i = 0; i < warmup; i++) e.Frame(1f / 60f);
        var q = FrameFigures.Measure(e, frames);
        Console.WriteLine($"  the same without its {cars} cars in traffic either ({e.TickingComponents} ticking components):");
        Console.WriteLine($"  frame: median {q.Median:F1} us, p95 {q.P95:F1} us, max {q.Max:F1} us over {frames} frames");
        Console.WriteLine($"  allocated {q.BytesPerFrame:F1} bytes/frame, in {q.AllocatingFrames} of {frames} frames");
        return 0;
    }

    private static int AcceptEight(Engine e)
    {
        var demand = CustomerDemandManager.Instance!;
        var chat = ChatUIManager.Instance!;
        // A drawn look may be used up; a few more tries still reach eight.
        for (int tries = 0; demand.Entries.Count < 8 && tries < 40; tries++) demand.CreateRandomCustomer();
        e.Frame(1f / 60f);
        foreach (var entry in demand.Entries.Take(8).ToArray())
        {
            demand.OpenChat(entry.customer!.Name, entry);
            chat.OnReplyButtonClicked();
            chat.CloseChat();
        }
        e.Frame(1f / 60f);
        return demand.Entries.Count(m => m.CustomerObject is { ActiveInHierarchy: true });
    }
}
