using System.Diagnostics;
using System.Globalization;
using Quorvane.Game.Tests.Autoplay;
using Quorvane.Platform.Diagnostics;

namespace Quorvane.Bench;

/// <summary>
/// The headless player runs the business for DAYS in-game days, a careful player and a greedy one (or
/// one of them), checking its books against the game every in-game minute. Per day: coins, profit,
/// deals, arrests, fines, quest rewards, frame median and 95th percentile, bytes per frame, resident
/// memory. A broken invariant stops the run with exit code 1.
///
/// With --kills N the run is killed N times at random frames (seeded) and started again from what was
/// on disk; the new start must hold what the player's books say.
///
/// With --alloc the engine's phase probe is on and the run ends with where the frames' garbage came from
/// (per phase and per ticking class); the probe itself costs a little time, not bytes.
///
///   autoplay DAYS [careful|greedy|both] [--fps N] [--seed N] [--coins N] [--kills N] [--trace] [--alloc]
/// </summary>
internal static class AutoplayBench
{
    public static int Run(string[] args)
    {
        int days = args.Length > 0 && int.TryParse(args[0], out var d) && d > 0 ? d : 100;
        string who = args.Length > 1 && !args[1].StartsWith("--", StringComparison.Ordinal) ? args[1] : "both";
        float fps = Option(args, "--fps", 10f);
        int seed = (int)Option(args, "--seed", 1f);
        int coins = (int)Option(args, "--coins", 1000f);
        int kills = (int)Option(args, "--kills", 0f);
        bool trace = args.Contains("--trace");
        var probe = args.Contains("--alloc") ? new FrameTimings() : null;
        var tempers = who switch
        {
            "careful" => new[] { Temper.Careful },
            "greedy" => new[] { Temper.Greedy },
            "both" => new[] { Temper.Careful, Temper.Greedy },
            _ => null,
        };
        if (tempers is null)
        {
            Console.Error.WriteLine("usage: autoplay DAYS [careful|greedy|both] [--fps N] [--seed N] [--coins N] [--kills N] [--trace] [--alloc]");
            return 2;
        }
        int rc = 0;
        foreach (var temper in tempers)
            if (Play(temper, days, fps, seed, coins, kills, trace, probe) != 0) rc = 1;
        return rc;
    }

    private static float Option(string[] args, string name, float fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    private static int Play(Temper temper, int days, float fps, int seed, int coins, int kills, bool trace, FrameTimings? probe)
    {
        Console.WriteLine($"== {temper} player, seed {seed}, {coins} coins, {days} days at {fps} frames per in-game second, {kills} kills");
        Console.WriteLine(" day  coins profit earned  spent deals rej canc arrests fines quests pots  median_us    p95_us  B/frame   RSS_MB walks_placed gave_up");
        var wall = Stopwatch.StartNew();
        var rng = new Random(seed * 7919);
        var killDays = new HashSet<int>();
        while (killDays.Count < Math.Min(kills, Math.Max(0, days - 1))) killDays.Add(rng.Next(0, days - 1));
        long dayFrames = (long)(12 * 60 * fps);
        var all = new List<DayFigures>();
        var folders = new List<string>();
        var player = new AutoPlayer(seed, temper, fps, coins);
        long frames = 0, checks = 0;
        var frameBytes = new List<int>();
        var gcs = (Gen0: 0, Gen1: 0, Gen2: 0);
        probe?.Reset();
        int restarts = 0, firstCar = 0, drives = 0, drivesGivenUp = 0;
        // A player's figures join the run's when it is killed or the run ends.
        void Retire(AutoPlayer p)
        {
            frames += p.Frames;
            checks += p.Checks;
            firstCar = firstCar == 0 ? p.FirstCarDay : firstCar;
            drives += p.Drives;
            drivesGivenUp += p.DrivesGivenUp;
            frameBytes.AddRange(p.FrameBytes);
            gcs = (gcs.Gen0 + p.CollectionsInFrames.Gen0, gcs.Gen1 + p.CollectionsInFrames.Gen1, gcs.Gen2 + p.CollectionsInFrames.Gen2);
            p.Dispose();
        }
        try
        {
            if (trace) player.Trace = Console.WriteLine;
            player.Begin();
            player.Engine.Timings = probe;
            for (int i = 0; i < days; i++)
            {
                if (killDays.Remove(i)) player.KillAtFrame = player.Frames + rng.NextInt64(dayFrames / 10, dayFrames * 9 / 10);
                try
                {
                    player.PlayDay();
                }
                catch (AutoplayKilled)
                {
                    var books = player.Books;
                    int fine = player.FineDue ? player.Engine.Store.GetInt(Game.Police.PoliceStationManager.PendingFineKey) : 0;
                    var folder = player.CopyOfDisk();
                    folders.Add(folder);
                    Retire(player);
                    player = new AutoPlayer(seed + 1000 + restarts++, temper, fps, coins, folder);
                    if (trace) player.Trace = Console.WriteLine;
                    player.Begin();
                    player.Engine.Timings = probe;
                    string diff = books.Difference(player.Books.Units.ToDictionary(p => p.Key, p => p.Value));
                    Console.WriteLine($"  killed on day {i + AutoPlayer.StartDay} and started again from disk: " +
                        (diff.Length == 0 && player.Books.Coins == books.Coins - fine ? "everything as the books say" : $"DIFFERENT: coins {player.Books.Coins} against {books.Coins - fine}; {diff}"));
                    if (diff.Length > 0 || player.Books.Coins != books.Coins - fine) return 1;
                    i--; // the day is played again from its morning
                    continue;
                }
                all.Add(player.Days[^1]);
                Print(player.Days[^1]);
            }
        }
        catch (AutoplayFault fault)
        {
            Console.WriteLine($"FAULT after {all.Count} days, {frames + player.Frames} frames: {fault.Message}");
            return 1;
        }
        finally
        {
            Retire(player);
            foreach (var f in folders)
                try { Directory.Delete(f, recursive: true); } catch (IOException) { }
        }
        Console.WriteLine($"{temper}: {all.Count} days in {wall.Elapsed.TotalSeconds:F0} s wall, {frames} frames, {checks} minute checks, {restarts} kills and restarts, no invariant broken");
        Console.WriteLine($"  earned {all.Sum(x => x.Earned)}, quest rewards {all.Sum(x => x.QuestRewards)}, spent {all.Sum(x => x.Spent)}, fines {all.Sum(x => x.Fines)} in {all.Sum(x => x.Arrests)} arrests; " +
            $"{all.Sum(x => x.Deals)} deals, {all.Sum(x => x.Rejected)} rejected, {all.Sum(x => x.Cancelled)} cancelled at nightfall; ends with {all[^1].Coins} coins; " +
            (firstCar > 0 ? $"first car bought on day {firstCar}" : "no car bought") + $"; {drives} trips by car, {drivesGivenUp} of them finished on foot");
        PrintGarbage(frameBytes, gcs, probe);
        return 0;
    }

    private static void PrintGarbage(List<int> frameBytes, (int Gen0, int Gen1, int Gen2) gcs, FrameTimings? probe)
    {
        if (frameBytes.Count == 0) return;
        var sorted = frameBytes.ToArray();
        Array.Sort(sorted);
        long total = 0;
        int allocating = 0;
        foreach (var b in sorted) { total += b; if (b > 0) allocating++; }
        int n = sorted.Length;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  garbage: {total / (double)n:F1} B/frame mean, median {sorted[n / 2]} B, 99th pct {sorted[Math.Min(n - 1, (int)(n * 0.99))]} B, max {sorted[^1]} B; " +
            $"{allocating} of {n} frames allocated; collections inside frames gen0 {gcs.Gen0}, gen1 {gcs.Gen1}, gen2 {gcs.Gen2}"));
        if (probe is null) return;
        Console.WriteLine("  garbage per phase (B/frame, mean):");
        foreach (var phase in probe.Phases)
            if (probe.Bytes(phase) > 0) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {phase,-32} {probe.Bytes(phase) / (double)n,8:F1}"));
        Console.WriteLine("  garbage per ticking class or routine (B/frame, mean; steps that allocated; B per such step):");
        foreach (var (kind, bytes, times) in probe.TopKindsByBytes(20))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {kind,-56} {bytes / (double)n,8:F1} {times,8} {bytes / (double)times,9:F0}"));
    }

    private static void Print(DayFigures f) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{f.Day,4} {f.Coins,6} {f.Profit,6} {f.Earned,6} {f.Spent,6} {f.Deals,5} {f.Rejected,3} {f.Cancelled,4} {f.Arrests,7} {f.Fines,5} {f.QuestRewards,6} {f.Pots,4} {f.FrameMedianMicros,10:F0} {f.FrameP95Micros,9:F0} {f.BytesPerFrame,8:F0} {f.ResidentBytes / 1048576.0,8:F0} {f.Teleports,12} {f.GivenUp,7}"));
}
